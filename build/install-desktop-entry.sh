#!/bin/sh
# Adds PumpWash to the desktop's application menu, pointing at this unpacked folder. Run it again
# after moving the folder; delete ~/.local/share/applications/pumpwash.desktop to take it out.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps=${XDG_DATA_HOME:-$HOME/.local/share}/applications
mkdir -p "$apps"
sed -e "s|^Exec=.*|Exec=\"$here/PumpWash.Desktop\"|" -e "s|^Icon=.*|Icon=$here/pumpwash.png|" \
  "$here/pumpwash.desktop" >"$apps/pumpwash.desktop"
echo "Added $apps/pumpwash.desktop"
