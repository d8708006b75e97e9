#!/bin/sh
# Adds City Patrol to the desktop's application menu for this user: the icons and a menu entry that starts the
# launcher in this folder. Run it again after moving the folder; README.txt says how to take it out again.
set -eu
here=$(dirname "$(readlink -f "$0")")
data=${XDG_DATA_HOME:-$HOME/.local/share}
case $data in /*) ;; *) data=$HOME/.local/share ;; esac
for size in 256 512; do
  mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
  cp "$here/icons/city-patrol-$size.png" "$data/icons/hicolor/${size}x${size}/apps/city-patrol.png"
done
mkdir -p "$data/applications"
sed "s|^Exec=.*|Exec=\"$here/city-patrol\"|" "$here/city-patrol.desktop" > "$data/applications/city-patrol.desktop"
chmod +x "$data/applications/city-patrol.desktop"
echo "City Patrol is in the application menu (entry: $data/applications/city-patrol.desktop)."
