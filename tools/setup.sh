#!/usr/bin/env bash
# Installs what the game and its tests need on Debian-like systems: a CJK font, and for tests a virtual display.
# Safe to run repeatedly; does nothing when everything is present or when it cannot install (not root, no apt).
set -u
need=()
fc-list 2>/dev/null | grep -qiE "wqy|noto sans cjk|droid sans fallback|source han" || need+=(fonts-wqy-microhei)
command -v fc-list >/dev/null 2>&1 || need+=(fontconfig)
if [ "${1:-}" = "--test" ]; then
  command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
  ldconfig -p 2>/dev/null | grep -q "libGL.so.1" || need+=(libgl1 libglx-mesa0)
fi
[ ${#need[@]} -eq 0 ] && exit 0
if [ "$(id -u)" -ne 0 ] || ! command -v apt-get >/dev/null 2>&1; then
  echo "setup: please install: ${need[*]}" >&2
  exit 0
fi
echo "setup: installing ${need[*]}"
export DEBIAN_FRONTEND=noninteractive
apt-get update -qq >/dev/null 2>&1 || true
apt-get install -y -qq "${need[@]}" >/dev/null 2>&1 || echo "setup: could not install ${need[*]}" >&2
exit 0
