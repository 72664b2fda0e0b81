#!/usr/bin/env bash
# Makes the packages and tries them as a player would: each unpacks; the Linux folder and (under Wine) the Windows
# folder start and print their version; the macOS bundles hold their executable, content and icon; under Wine a
# window that cannot open is one line and exit 2, and the store lands in %APPDATA%\Knife Orbit; and recordings of
# the given levels replay across the two systems.
# Usage: tools/check-packages.sh [--existing] OUT_DIR LEVEL...   (--existing: the packages are made already)
# It needs wine; run it under xvfb-run where there is no display.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
existing=false
[ "${1:-}" = --existing ] && { existing=true; shift; }
out=$(realpath -m "$1")
shift
$existing || tools/package.sh "$out"

work=$(mktemp -d "${TMPDIR:-/tmp}/check-packages.XXXXXX")
trap 'rm -rf "$work"' EXIT
# Away from the source tree, whose content folder a program started inside it would take for its own.
cd "$work"
export WINEDEBUG=-all WINEPREFIX=$work/wine WINEDLLOVERRIDES="mscoree,mshtml="
wine_bin=$(command -v wine || command -v wine64)
fail() { echo "check-packages: $*" >&2; exit 1; }

for p in "$out"/knife-orbit-*; do
  dir=$work/$(basename "$p" | sed -E 's/^knife-orbit-[^-]+-//; s/\.(zip|tar\.gz)$//')
  mkdir -p "$dir"
  case $p in
    *.zip) unzip -q "$p" -d "$dir" ;;
    *.tar.gz) tar -xzf "$p" -C "$dir" ;;
  esac
done

linux=$work/linux-x64/knife-orbit
windows="$work/win-x64/Knife Orbit"
for f in knife-orbit knife-orbit.desktop knife-orbit.png install-desktop-entry.sh content/builds/game.json; do
  [ -e "$linux/$f" ] || fail "the Linux package has no $f"
done
for f in knife-orbit.exe content/builds/game.json; do
  [ -e "$windows/$f" ] || fail "the Windows package has no $f"
done
for rid in osx-arm64 osx-x64; do
  app="$work/$rid/Knife Orbit.app/Contents"
  for f in Info.plist PkgInfo Resources/knife-orbit.icns MacOS/knife-orbit MacOS/content/builds/game.json MacOS/libraylib.dylib; do
    [ -e "$app/$f" ] || fail "the $rid bundle has no Contents/$f"
  done
  [ -x "$app/MacOS/knife-orbit" ] || fail "the $rid bundle's program is not executable"
  # A 64-bit Mach-O executable starts with cf fa ed fe.
  [ "$(od -An -tx1 -N4 "$app/MacOS/knife-orbit" | tr -d ' ')" = cffaedfe ] || fail "the $rid bundle's program is not a Mach-O executable"
done

linux_version=$("$linux/knife-orbit" --version)
windows_version=$("$wine_bin" "$windows/knife-orbit.exe" --version 2>/dev/null | tr -d '\r')
echo "check-packages: Linux: $linux_version; Windows (Wine): $windows_version"
[ "$linux_version" = "$windows_version" ] || fail "the two builds' versions differ"
case $linux_version in knife-orbit\ *) ;; *) fail "unexpected version line: $linux_version" ;; esac

# A display that no server answers: the window cannot be made.
n=4321
while [ -e "/tmp/.X11-unix/X$n" ]; do n=$((n + 1)); done
status=0
lines=$(DISPLAY=:$n "$wine_bin" "$windows/knife-orbit.exe" play 2>&1 | tr -d '\r') || status=$?
[ "$status" -eq 2 ] || fail "the Windows build without a window exited with $status: $lines"
[ "$(printf '%s\n' "$lines" | grep -c .)" -eq 1 ] || fail "the Windows build without a window said more than one line: $lines"
echo "check-packages: Windows (Wine) without a window: exit 2, $lines"

"$wine_bin" "$windows/knife-orbit.exe" run --scene level01 --seconds 1 > /dev/null 2>&1 || fail "the Windows build did not run headless"
data="$WINEPREFIX/drive_c/users/$(whoami)/AppData/Roaming/Knife Orbit"
[ -n "$(ls -A "$data" 2>/dev/null)" ] || fail "the Windows build wrote nothing in %APPDATA%\\Knife Orbit"
echo "check-packages: Windows (Wine) user data: $(ls "$data" | tr '\n' ' ')"

if [ $# -gt 0 ]; then
  "$root/tools/cross-system-replays.sh" "$windows" "$linux" "$@"
fi
