#!/usr/bin/env bash
# Makes the release archives a player downloads: a self-contained build (no .NET install needed) for each target,
# in a folder with the vorn executable, its native raylib, the Resources/ content folder, a player README and the
# licence texts of the bundled libraries, packed as vorn-VERSION-TARGET.zip (Windows) or .tar.gz (the others).
#
#   tools/release.sh [--out DIR] [TARGET...]
#
# Runs on Linux. Targets: win-x64 osx-arm64 osx-x64 linux-x64 (default: all four). Archives go to DIR (default
# out/release), the unpacked folders to DIR/stage. VERSION is the build's version (Directory.Build.props), which
# vorn --version also shows. Windows gets a windowed vorn.exe with the icon and version information, macOS a
# Vorn.app bundle, Linux the executable with a desktop entry and its icon; every archive carries the Chinese
# font (from the Debian package fonts-droid-fallback, which tools/setup.sh installs).
set -euo pipefail
cd "$(dirname "$0")/.."

out=out/release
targets=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) [ $# -ge 2 ] || { echo "release: --out needs a folder" >&2; exit 2; }; out=$2; shift 2 ;;
    -h|--help) sed -n '2,12p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    -*) echo "release: unknown option $1 (see --help)" >&2; exit 2 ;;
    *) targets+=("$1"); shift ;;
  esac
done
[ ${#targets[@]} -gt 0 ] || targets=(win-x64 osx-arm64 osx-x64 linux-x64)
for t in "${targets[@]}"; do
  case "$t" in
    win-x64|osx-arm64|osx-x64|linux-x64) ;;
    *) echo "release: unknown target $t (win-x64, osx-arm64, osx-x64, linux-x64)" >&2; exit 2 ;;
  esac
done

# The Chinese font the archives carry comes from a Debian package; the build copies it into Resources/Fonts.
bash tools/setup.sh
font_file=DroidSansFallbackFull.ttf

version=$(dotnet msbuild src/App/App.csproj -getProperty:Version)
runtime_version=$(dotnet msbuild src/App/App.csproj -getProperty:BundledNETCoreAppPackageVersion)
package_cache=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: *//')
licenses=tools/release/licenses
# Files get the last commit's time, so two builds of one commit pack the same bytes apart from the compiler's.
stamp=$(git log -1 --format=%ct 2>/dev/null || date +%s)

mkdir -p "$out/stage"
out=$(cd "$out" && pwd)

publish_flags=(
  -c Release --self-contained true
  # One executable holding every managed assembly; native libraries (raylib) stay beside it as files.
  -p:PublishSingleFile=true
  # Partial trimming removes unused code from the .NET libraries only (those marked trimmable). The game's own
  # assemblies, Raylib-cs and StbTrueTypeSharp are kept whole, so the reflection the game uses on its own types
  # (the JSON tables and saves, component update discovery) finds every member it looks for. The trimmer's warnings
  # are about exactly those calls, on assemblies it leaves untouched, so they are not shown.
  -p:PublishTrimmed=true -p:TrimMode=partial -p:SuppressTrimAnalysisWarnings=true
  # Trimmed builds turn reflection-based JSON off by default; the tables and saves are read and written that way.
  -p:JsonSerializerIsReflectionEnabledByDefault=true
  # Trimming drops the libraries' precompiled code; compiling ahead again gives back (and beats) the start-up time.
  -p:PublishReadyToRun=true
  # Symbols inside the assemblies, so crash reports keep their line numbers without loose files.
  -p:DebugType=embedded -p:PublishDocumentationFiles=false
)

declare -A package_versions

check_licences() {
  local missing=0 name version path listing
  # Every package the executable depends on, direct or not, ships in the archive and needs its licence text.
  listing=$(dotnet list src/App/App.csproj package --include-transitive | awk '$1 == ">" { print $2, $NF }')
  if [ -z "$listing" ]; then
    echo "release: could not read the executable's package list from dotnet list package" >&2
    return 1
  fi

  while read -r name version; do
    package_versions[$name]=$version
    if [ ! -f "$licenses/$name.txt" ]; then
      echo "release: no licence text for the bundled package $name; add $licenses/$name.txt" >&2
      missing=1
      continue
    fi
    # A "----- FILE" line stands for that file of the restored package, copied in when the archive is made.
    while read -r path; do
      if [ ! -f "$(package_file "$name" "$version" "$path")" ]; then
        echo "release: $licenses/$name.txt names $path, which the restored package $name $version lacks" >&2
        missing=1
      fi
    done < <(sed -n 's/^----- //p' "$licenses/$name.txt")
  done <<< "$listing"
  [ -f "$licenses/raylib.txt" ] || { echo "release: no licence text for raylib" >&2; missing=1; }
  [ -f "$licenses/DroidSansFallback.txt" ] || { echo "release: no licence text for the bundled font" >&2; missing=1; }
  return $missing
}

# The path of FILE inside the restored package NAME at VERSION (the package cache keeps names in lower case).
package_file() {
  printf '%s/%s/%s/%s' "$package_cache" "${1,,}" "$2" "$3"
}

# Writes a licence text into the archive's folder DIR, each "----- FILE" line followed by that file of the package.
write_licence() {
  local file=$1 dir=$2 name line copied=0
  name=$(basename "$file" .txt)
  while IFS= read -r line || [ -n "$line" ]; do
    if [[ $line == "----- "* ]]; then
      # A blank line between one copied file and the next heading.
      [ $copied -eq 0 ] || printf '\n'
      printf '%s\n\n' "$line"
      cat "$(package_file "$name" "${package_versions[$name]}" "${line#----- }")"
      copied=1
    else
      printf '%s\n' "$line"
    fi
  done < "$file" > "$dir/$(basename "$file")"
}

pack() {
  local target=$1 name=$2
  (
    cd "$out/stage"
    find "$name" -exec touch -h -d "@$stamp" {} +
    if [ "$target" = win-x64 ]; then
      rm -f "$out/$name.zip"
      if command -v zip >/dev/null 2>&1; then
        find "$name" -print | LC_ALL=C sort | zip -q -X -9 "$out/$name.zip" -@
      else
        python3 -m zipfile -c "$out/$name.zip" "$name"
      fi
    else
      tar --sort=name --owner=0 --group=0 --numeric-owner -cf - "$name" | gzip -9 -n > "$out/$name.tar.gz"
    fi
  )
}

dotnet restore src/App/App.csproj -nologo -v quiet
check_licences

for target in "${targets[@]}"; do
  name="vorn-$version-$target"
  dir="$out/stage/$name"
  rm -rf "$dir"
  echo "release: building $name"
  dotnet publish src/App/App.csproj -r "$target" -o "$dir" "${publish_flags[@]}" -nologo -v quiet

  runtime_pack="$package_cache/microsoft.netcore.app.runtime.$target/$runtime_version"
  if [ ! -f "$runtime_pack/LICENSE.TXT" ]; then
    echo "release: the .NET runtime pack for $target is not at $runtime_pack" >&2
    exit 1
  fi

  if [ ! -d "$dir/Resources/Data" ]; then
    echo "release: the publish of $target has no Resources/Data folder beside the executable" >&2
    exit 1
  fi

  if [ ! -f "$dir/Resources/Fonts/$font_file" ]; then
    echo "release: the publish of $target has no Resources/Fonts/$font_file; install fonts-droid-fallback (bash tools/setup.sh) and run again" >&2
    exit 1
  fi

  case "$target" in
    win-*) platform="Windows x64"; start=tools/release/start-windows.txt ;;
    osx-arm64) platform="macOS, Apple silicon"; start=tools/release/start-macos.txt ;;
    osx-x64) platform="macOS, Intel"; start=tools/release/start-macos.txt ;;
    linux-*) platform="Linux x64"; start=tools/release/start-linux.txt ;;
  esac

  # The player's README: the template with its version, platform and start-up paragraph filled in.
  while IFS= read -r line || [ -n "$line" ]; do
    case "$line" in
      @START@) cat "$start" ;;
      *) line=${line//@VERSION@/$version}; printf '%s\n' "${line//@PLATFORM@/$platform}" ;;
    esac
  done < tools/release/README.txt > "$dir/README.txt"

  mkdir -p "$dir/licenses"
  for f in "$licenses"/*.txt; do write_licence "$f" "$dir/licenses"; done
  cp "$runtime_pack/LICENSE.TXT" "$dir/licenses/dotnet-runtime.txt"
  cp "$runtime_pack/THIRD-PARTY-NOTICES.TXT" "$dir/licenses/dotnet-runtime-third-party-notices.txt"
  if [ "$target" = win-x64 ]; then
    # Notepad on older Windows shows a file of bare line feeds as one line.
    for f in "$dir/README.txt" "$dir"/licenses/*.txt; do sed -i 's/\r\{0,1\}$/\r/' "$f"; done
  fi

  find "$dir" -type d -exec chmod 755 {} +
  find "$dir" -type f -exec chmod 644 {} +
  chmod 755 "$dir"/vorn "$dir"/vorn.exe "$dir"/*raylib* 2>/dev/null || true

  case "$target" in
    linux-*)
      # A desktop entry and its icon; the player README says how to install them.
      cp tools/release/vorn.desktop "$dir/vorn.desktop"
      cp src/App/Icon/vorn.png "$dir/vorn.png"
      chmod 644 "$dir/vorn.desktop" "$dir/vorn.png"
      ;;
    osx-*)
      # An application bundle: the executable and its native library in Contents/MacOS, the content and the icon
      # in Contents/Resources (the game looks there when it runs inside a bundle). The executable keeps the
      # ad-hoc signature the .NET build gives it; README and licences stay beside the bundle.
      app="$dir/Vorn.app/Contents"
      mkdir -p "$app/MacOS"
      mv "$dir/vorn" "$dir"/*raylib* "$app/MacOS/"
      mv "$dir/Resources" "$app/Resources"
      cp src/App/Icon/vorn.icns "$app/Resources/vorn.icns"
      sed "s/@VERSION@/$version/g" tools/release/Info.plist > "$app/Info.plist"
      printf 'APPL????' > "$app/PkgInfo"
      find "$dir/Vorn.app" -type d -exec chmod 755 {} +
      find "$dir/Vorn.app" -type f -exec chmod 644 {} +
      chmod 755 "$app/MacOS/vorn" "$app"/MacOS/*raylib*
      ;;
  esac
  pack "$target" "$name"
done

echo "release: version $version, archives in $out:"
for target in "${targets[@]}"; do
  for f in "$out/vorn-$version-$target".zip "$out/vorn-$version-$target".tar.gz; do
    if [ -f "$f" ]; then
      awk -v n="${f##*/}" -v b="$(stat -c %s "$f")" 'BEGIN { printf "  %-36s %6.1f MB\n", n, b / 1048576 }'
    fi
  done
done
