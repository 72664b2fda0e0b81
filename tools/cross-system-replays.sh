#!/usr/bin/env bash
# Plays each level headless for 30 s with the autopilot on the Windows build (under Wine) and on the Linux build,
# recording both, and replays each recording on the other system: every checkpoint must be equal both ways.
# Prints a table, and exits 1 if any replay diverged.
# Usage: tools/cross-system-replays.sh WINDOWS_PUBLISH_DIR LINUX_PUBLISH_DIR LEVEL...
# Wine needs a display for its own start: run it under xvfb-run where there is none.
set -euo pipefail
windows=$(realpath "$1")
linux=$(realpath "$2")
shift 2
work=$(mktemp -d "${TMPDIR:-/tmp}/cross-system-replays.XXXXXX")
trap 'rm -rf "$work"' EXIT
# Away from a source tree, whose content folder a program started inside it would take for its own.
cd "$work"
export WINEDEBUG=-all WINEPREFIX=${WINEPREFIX:-$work/wine}
wine_bin=$(command -v wine || command -v wine64)
seconds=${SECONDS_PER_LEVEL:-30}

on_windows() { "$wine_bin" "$windows/knife-orbit.exe" "$@" 2>&1 | tr -d '\r'; }
on_linux() { "$linux/knife-orbit" "$@" 2>&1; }
win_path() { winepath -w "$1" 2>/dev/null; }
last_line() { grep -E '^(replay|run|knife-orbit)' | tail -n 1; }

failed=0
echo "| level | made on Windows, replayed on Linux | made on Linux, replayed on Windows |"
echo "| --- | --- | --- |"
for level in "$@"; do
  mkdir -p "$work/$level/win" "$work/$level/linux"
  on_linux run --scene "$level" --autopilot --seconds "$seconds" --prefs "$work/$level/linux/prefs.json" \
    --record "$work/$level/linux.jsonl" > "$work/$level/linux-run.txt" || true
  on_windows run --scene "$level" --autopilot --seconds "$seconds" --prefs "$(win_path "$work/$level/win")\\prefs.json" \
    --record "$(win_path "$work/$level")\\windows.jsonl" > "$work/$level/windows-run.txt" || true
  if [ ! -s "$work/$level/windows.jsonl" ] || [ ! -s "$work/$level/linux.jsonl" ]; then
    echo "| $level | no recording made | $(tail -n 1 "$work/$level/windows-run.txt" "$work/$level/linux-run.txt" | tr '\n' ' ') |"
    failed=1
    continue
  fi
  a=$(on_linux run --replay "$work/$level/windows.jsonl" | last_line || true)
  b=$(on_windows run --replay "$(win_path "$work/$level")\\linux.jsonl" | last_line || true)
  case $a in "replay: "*) ;; *) failed=1 ;; esac
  case $b in "replay: "*) ;; *) failed=1 ;; esac
  echo "| $level | $a | $b |"
done
exit $failed
