#!/bin/sh
# Adds Knife Orbit to the desktop's menu for this user, starting the program from the folder this script is in.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/knife-orbit.png" "$data/icons/hicolor/256x256/apps/knife-orbit.png"
sed "s|^Exec=.*|Exec=\"$here/knife-orbit\"|" "$here/knife-orbit.desktop" > "$data/applications/knife-orbit.desktop"
echo "install-desktop-entry: $data/applications/knife-orbit.desktop"
