#!/usr/bin/env bash
# Adds Wheelhouse to the desktop's menu for this user: the entry points at this folder, where
# the game was unpacked. Run it again after moving the folder.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/wheelhouse.png" "$data/icons/hicolor/256x256/apps/wheelhouse.png"
sed -e "s|^Exec=.*|Exec=\"$here/Wheelhouse\"|" -e "s|^Icon=.*|Icon=$data/icons/hicolor/256x256/apps/wheelhouse.png|" \
  -e "/^Icon=/a Path=$here" "$here/wheelhouse.desktop" > "$data/applications/wheelhouse.desktop"
echo "Added $data/applications/wheelhouse.desktop"
