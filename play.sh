#!/usr/bin/env bash
# Plays Vorn: installs a CJK font if missing, then builds and starts the game. Extra arguments go to the game.
set -eu
cd "$(dirname "$0")"
bash tools/setup.sh
exec dotnet run --project src/App -c Release -- "$@"
