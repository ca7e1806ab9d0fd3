#!/usr/bin/env bash
# Runs every test. Installs the font and virtual display the window tests need, and uses Xvfb when no display exists.
set -eu
cd "$(dirname "$0")"
bash tools/setup.sh --test
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test Vorn.slnx "$@"
fi
exec dotnet test Vorn.slnx "$@"
