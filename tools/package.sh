#!/usr/bin/env bash
# Makes the packages to ship, one per runtime, each self-contained, compiled ahead of time and with the content:
#   knife-orbit-<version>-win-x64.zip          the Windows folder
#   knife-orbit-<version>-linux-x64.tar.gz     the Linux folder, with a .desktop entry and the icon
#   knife-orbit-<version>-osx-arm64.tar.gz     an unsigned "Knife Orbit.app" bundle
#   knife-orbit-<version>-osx-x64.tar.gz       the same for Intel Macs
# Usage: tools/package.sh [OUT_DIR] [RUNTIME...]   (default: artifacts/packages, every runtime above)
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
out=$(realpath -m "${1:-artifacts/packages}")
shift || true
runtimes=("$@")
[ ${#runtimes[@]} -eq 0 ] && runtimes=(win-x64 linux-x64 osx-arm64 osx-x64)

version=$(dotnet msbuild src/app/KnifeOrbit.App.csproj -getProperty:Version -nologo)
icon=$root/packaging/knife-orbit.png
stage=$out/stage
mkdir -p "$out"
rm -rf "$stage"

for rid in "${runtimes[@]}"; do
  name=knife-orbit-$version-$rid
  publish=$stage/$rid/publish
  echo "package: $rid"
  dotnet publish src/app -c Release -r "$rid" -o "$publish" -nologo -v q
  case $rid in
    win-*)
      mv "$publish" "$stage/$rid/Knife Orbit"
      rm -f "$out/$name.zip"
      (cd "$stage/$rid" && zip -q -r -X "$out/$name.zip" "Knife Orbit")
      ;;
    linux-*)
      dir=$stage/$rid/knife-orbit
      mv "$publish" "$dir"
      cp "$icon" "$dir/knife-orbit.png"
      sed "s|@VERSION@|$version|" packaging/knife-orbit.desktop > "$dir/knife-orbit.desktop"
      install -m 755 packaging/install-desktop-entry.sh "$dir/install-desktop-entry.sh"
      tar -C "$stage/$rid" -czf "$out/$name.tar.gz" knife-orbit
      ;;
    osx-*)
      app=$stage/$rid/Knife\ Orbit.app
      mkdir -p "$app/Contents/Resources"
      # The program finds its content beside itself, so the whole folder goes where the executable is.
      mv "$publish" "$app/Contents/MacOS"
      sed "s|@VERSION@|$version|" packaging/Info.plist > "$app/Contents/Info.plist"
      printf 'APPL????' > "$app/Contents/PkgInfo"
      # An icon file of one 256 x 256 PNG entry: "icns", the file's length, then "ic08", the entry's length, the PNG.
      size=$(stat -c %s "$icon")
      {
        printf 'icns'
        perl -e 'print pack("N", shift)' $((size + 16))
        printf 'ic08'
        perl -e 'print pack("N", shift)' $((size + 8))
        cat "$icon"
      } > "$app/Contents/Resources/knife-orbit.icns"
      tar -C "$stage/$rid" -czf "$out/$name.tar.gz" "Knife Orbit.app"
      ;;
    *)
      echo "package: no package layout for runtime $rid" >&2
      exit 2
      ;;
  esac
done

rm -rf "$stage"
ls -l "$out"
