#!/usr/bin/env bash
# Installs what the game and its tests need on Debian-like systems: the Chinese font the game ships
# (fonts-droid-fallback; the build copies it into Resources/Fonts), and for tests a virtual display,
# the time-zone data and the de_DE.UTF-8 locale (the suite's second run uses a daylight-saving zone and a
# decimal-comma culture) and ICU (the culture data .NET reads).
# Safe to run repeatedly; does nothing when everything is present or when it cannot install (not root, no apt).
set -u
need=()
[ -f /usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf ] || need+=(fonts-droid-fallback)
command -v fc-list >/dev/null 2>&1 || need+=(fontconfig)
if [ "${1:-}" = "--test" ]; then
  command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
  # The release check validates the Linux desktop entry with it.
  command -v desktop-file-validate >/dev/null 2>&1 || need+=(desktop-file-utils)
  ldconfig -p 2>/dev/null | grep -q "libGL.so.1" || need+=(libgl1 libglx-mesa0)
  # The X test extension's client library: the input tests make real clicks and key taps in a window.
  ldconfig -p 2>/dev/null | grep -q "libXtst.so.6" || need+=(libxtst6)
  [ -e /usr/share/zoneinfo/Australia/Adelaide ] || need+=(tzdata)
  ldconfig -p 2>/dev/null | grep -q "libicuuc.so" || need+=(libicu72)
  command -v localedef >/dev/null 2>&1 || need+=(locales)
fi
make_locale() {
  [ "${1:-}" = "--test" ] || return 0
  locale -a 2>/dev/null | grep -qiE "^de_DE\.utf-?8$" && return 0
  if [ "$(id -u)" -ne 0 ] || ! command -v localedef >/dev/null 2>&1; then
    echo "setup: please make the de_DE.UTF-8 locale (localedef -i de_DE -f UTF-8 de_DE.UTF-8)" >&2
    return 0
  fi
  localedef -i de_DE -f UTF-8 de_DE.UTF-8 >/dev/null 2>&1 || echo "setup: could not make the de_DE.UTF-8 locale" >&2
}
if [ ${#need[@]} -eq 0 ]; then
  make_locale "${1:-}"
  exit 0
fi
if [ "$(id -u)" -ne 0 ] || ! command -v apt-get >/dev/null 2>&1; then
  echo "setup: please install: ${need[*]}" >&2
  exit 0
fi
echo "setup: installing ${need[*]}"
export DEBIAN_FRONTEND=noninteractive
apt-get update -qq >/dev/null 2>&1 || true
apt-get install -y -qq "${need[@]}" >/dev/null 2>&1 || echo "setup: could not install ${need[*]}" >&2
make_locale "${1:-}"
exit 0
