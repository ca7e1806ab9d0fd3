#!/usr/bin/env bash
# Checks the Linux release as a player gets it: builds the archive, unpacks it into a folder whose path holds a
# space and a Chinese character, and runs it from elsewhere with no dotnet on PATH and no .NET settings in the
# environment: its version, the content check, headless runs (the second loads the first one's saves), a run
# started through a link, a few frames in a window (under Xvfb when there is no display) and starts with the
# OpenGL driver, its renderer or X11 hidden, which must stop with exit code 3 and name the package to install.
# Nothing may be written into the unpacked folder. The desktop entry is installed as the player README says and
# started from there. The Windows and macOS archives are built too and checked without running them
# (tools/archive_check.py: a windowed vorn.exe with its icon and version, a valid Vorn.app); the Intel macOS
# archive is packed the same way as the Apple silicon one, so only that one is built here.
set -euo pipefail
cd "$(dirname "$0")/.."
bash tools/setup.sh --test
# The window checks need a display: the whole check runs under Xvfb when there is none, as the tests do.
if [ -z "${DISPLAY:-}" ] && [ -z "${VORN_RELEASE_CHECK_XVFB:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  VORN_RELEASE_CHECK_XVFB=1 exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
failed=0
failed_archive=0
fail() { echo "release-check: FAIL: $*" >&2; failed=1; }
pass() { echo "release-check: ok: $*"; }

tools/release.sh --out "$work/out" linux-x64 win-x64 osx-arm64
version=$(dotnet msbuild src/App/App.csproj -getProperty:Version)
for kind in windows:win-x64.zip macos:osx-arm64.tar.gz; do
  if python3 tools/archive_check.py "${kind%%:*}" "$work/out/vorn-$version-${kind#*:}" "$version" > "$work/archive.log" 2>&1; then
    echo "release-check: ok: the ${kind%%:*} archive ($(grep -c ': ok:' "$work/archive.log") checks)"
  else
    cat "$work/archive.log" >&2
    echo "release-check: FAIL: the ${kind%%:*} archive" >&2
    failed_archive=1
  fi
done
name="vorn-$version-linux-x64"
place="$work/发布 试玩/Vorn games"
mkdir -p "$place"
tar -xzf "$work/out/$name.tar.gz" -C "$place"
game="$place/$name"
[ -x "$game/vorn" ] || { echo "release-check: FAIL: the archive has no $name/vorn" >&2; exit 1; }

# A PATH holding every usual tool except dotnet.
bin="$work/bin"
mkdir -p "$bin"
for d in /usr/local/sbin /usr/local/bin /usr/sbin /usr/bin /sbin /bin; do
  [ -d "$d" ] || continue
  for f in "$d"/*; do
    n=${f##*/}
    [ "$n" = dotnet ] || [ -e "$bin/$n" ] || ln -s "$f" "$bin/$n"
  done
done
if PATH="$bin" command -v dotnet >/dev/null 2>&1; then
  echo "release-check: FAIL: dotnet is still on the check's PATH" >&2
  exit 1
fi

home="$work/home 家"
mkdir -p "$home"
# Runs a command from / in a clean environment: no dotnet, no DOTNET_* variables, a home of its own.
player() {
  (cd / && env -i PATH="$bin" HOME="$home" XDG_DATA_HOME="$home/数据" LANG=C.UTF-8 \
    ${DISPLAY:+DISPLAY="$DISPLAY"} ${XAUTHORITY:+XAUTHORITY="$XAUTHORITY"} "$@")
}

snapshot() { (cd "$game" && find . -printf '%p %s %T@ %m\n' | LC_ALL=C sort); }
before=$(snapshot)

# Runs a command as the player would; its exit code goes to $code, its output to $work/log.
run() {
  set +e
  player "$@" >"$work/log" 2>&1
  code=$?
  set -e
}

# The play-time limitation reports its result codes as "code: N error Message: TEXT" whatever they mean (500 is a
# successful start), so that line is no fault.
faults() { grep -E "Fail|threw|Exception|Unhandled|error" "$work/log" | grep -v " error Message: " || true; }

run "$game/vorn" --version
if [ $code -eq 0 ] && grep -q "^$version" "$work/log"; then pass "--version prints $(head -1 "$work/log")"; else fail "--version: code $code: $(cat "$work/log")"; fi

run "$game/vorn" --validate-content
if [ $code -eq 0 ] && grep -qF "$game/Resources" "$work/log"; then
  pass "--validate-content checked the Resources beside the executable"
else
  fail "--validate-content: code $code: $(cat "$work/log")"
fi

data="$work/存档 data"
run env VORN_STAGE_PROGRESS=3 "$game/vorn" --headless --frames 60 --data-dir "$data"
if [ $code -eq 0 ] && grep -q "ran 60 frames headless" "$work/log" && [ -z "$(faults)" ] && [ -f "$data/RoleSlotData.dat" ] && [ -f "$data/VornPlayerData.dat" ]; then
  pass "60 frames headless, saves written to the data folder"
else
  fail "headless run: code $code, files: $(ls "$data" 2>&1): $(cat "$work/log")"
fi

run "$game/vorn" --headless --frames 30 --data-dir "$data"
if [ $code -eq 0 ] && [ -z "$(faults)" ] && ! ls "$data"/*.corrupt >/dev/null 2>&1; then
  pass "a second headless run loads those saves"
else
  fail "second headless run: code $code: $(cat "$work/log")"
fi

mkdir -p "$work/links"
ln -s "$game/vorn" "$work/links/vorn"
run "$work/links/vorn" --validate-content
if [ $code -eq 0 ] && grep -qF "$game/Resources" "$work/log"; then pass "started through a link, it still finds its content"; else fail "through a link: code $code: $(cat "$work/log")"; fi

window_checks() {
  run "$game/vorn" --frames 20 --screenshot "$work/shot.png"
  if [ $code -eq 0 ] && [ -s "$work/shot.png" ] && [ -f "$home/数据/Vorn/window.txt" ]; then
    pass "20 frames in a window; the window's place went to \$XDG_DATA_HOME/Vorn"
  else
    fail "window run: code $code: $(cat "$work/log")"
  fi

  touch "$work/mount-probe"
  if ! unshare -m sh -c 'mount --bind /dev/null "$1"' - "$work/mount-probe" 2>/dev/null; then
    echo "release-check: skipped the hidden-library starts (no private mounts here: needs root and mount namespaces)"
    return
  fi

  local lib package path
  for lib in libGLX_mesa.so.0:libglx-mesa0 swrast_dri.so:libgl1-mesa-dri libX11.so.6:libx11-6; do
    package=${lib#*:}
    if [ "${lib%%:*}" = swrast_dri.so ]; then
      # Mesa's software renderer, the one DRI driver a display without a GPU (Xvfb) uses.
      path=
      for f in /usr/lib/*/dri/swrast_dri.so /usr/lib/dri/swrast_dri.so; do
        [ -e "$f" ] && { path=$f; break; }
      done
    else
      path=$(ldconfig -p 2>/dev/null | awk -v l="${lib%%:*}" '$1 == l { print $NF; exit }')
    fi
    if [ -z "$path" ]; then
      echo "release-check: skipped the start without ${lib%%:*} (not installed here)"
      continue
    fi
    path=$(readlink -f "$path")
    # A private mount namespace lays an empty file over the library for this one start.
    run unshare -m sh -c 'mount --bind /dev/null "$1" && shift && exec "$@"' - "$path" "$game/vorn" --frames 5
    if [ $code -eq 3 ] && grep -q "^vorn: .*$package" "$work/log"; then
      pass "without ${lib%%:*} it stops with code 3 and names $package"
    else
      fail "without ${lib%%:*}: code $code: $(cat "$work/log")"
    fi
  done
}

if [ -n "${DISPLAY:-}" ]; then
  window_checks
else
  echo "release-check: skipped the window checks (no display and no xvfb-run)"
fi

# The desktop entry, installed the way the player README says (its one command line, run in the game's folder).
install_line=$(grep -E '^  mkdir -p ~/.local/share/applications' "$game/README.txt" || true)
if [ -f "$game/vorn.desktop" ] && [ -f "$game/vorn.png" ] && [ -n "$install_line" ]; then
  run sh -c 'cd "$1" && eval "$2"' - "$game" "$install_line"
  entry="$home/.local/share/applications/vorn.desktop"
  exec_line=$(sed -n 's/^Exec=//p' "$entry" 2>/dev/null)
  if [ $code -eq 0 ] && [ "$exec_line" = "\"$game/vorn\"" ] && [ -f "$home/.local/share/icons/hicolor/256x256/apps/vorn.png" ]; then
    pass "the README's line installs the desktop entry and its icon"
  else
    fail "desktop entry install: code $code, Exec=$exec_line: $(cat "$work/log")"
  fi
  if command -v desktop-file-validate >/dev/null 2>&1; then
    if desktop-file-validate "$entry" > "$work/log" 2>&1; then pass "the desktop entry is valid"; else fail "desktop-file-validate: $(cat "$work/log")"; fi
  fi
  # Started as the desktop would: the Exec line's program, from elsewhere.
  run sh -c "exec $exec_line --version"
  if [ $code -eq 0 ] && grep -q "^$version" "$work/log"; then pass "the entry's Exec line starts the game"; else fail "the entry's Exec line: code $code: $(cat "$work/log")"; fi
else
  fail "the archive lacks vorn.desktop or vorn.png, or its README the line that installs them"
fi

after=$(snapshot)
if [ "$before" = "$after" ]; then
  pass "nothing was written into the unpacked folder"
else
  fail "the unpacked folder changed:"
  diff <(echo "$before") <(echo "$after") >&2 || true
fi

start=$(date +%s%N)
for _ in 1 2 3 4 5; do player "$game/vorn" --headless --frames 1 --data-dir "$data" >/dev/null 2>&1; done
echo "release-check: start-up to the first headless frame, mean of 5: $(( ($(date +%s%N) - start) / 5000000 )) ms"
echo "release-check: archive $(stat -c %s "$work/out/$name.tar.gz") bytes, unpacked $(du -sb "$game" | cut -f1) bytes"

[ $failed_archive -eq 0 ] || failed=1
[ $failed -eq 0 ] && echo "release-check: passed" || { echo "release-check: FAILED" >&2; exit 1; }
