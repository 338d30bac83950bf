#!/bin/sh
# Installs the game for this user: the folder goes to ~/.local/share/gatehouse-game, the command
# "gatehouse" to ~/.local/bin, the menu entry and the icon where desktops look for them.
# Run it again after unpacking a newer release; ./install.sh --remove takes it all away.
set -eu
here=$(cd "${0%/*}" && pwd)
data="${XDG_DATA_HOME:-$HOME/.local/share}"
dest="$data/gatehouse-game"
bin="$HOME/.local/bin"
apps="$data/applications"
icons="$data/icons/hicolor/256x256/apps"
if [ "${1:-}" = "--remove" ]; then
    rm -rf "$dest" "$bin/gatehouse" "$apps/gatehouse.desktop" "$icons/gatehouse.png"
    echo "Gatehouse removed (your saved progress in $data/gatehouse stays)."
    exit 0
fi
mkdir -p "$dest" "$bin" "$apps" "$icons"
rm -rf "$dest"
cp -R "$here" "$dest"
ln -sf "$dest/gatehouse" "$bin/gatehouse"
cp "$here/gatehouse.png" "$icons/gatehouse.png"
sed "s|^Exec=.*|Exec=$dest/gatehouse|; s|^Icon=.*|Icon=$icons/gatehouse.png|" "$here/gatehouse.desktop" > "$apps/gatehouse.desktop"
echo "Gatehouse installed: run 'gatehouse' (with ~/.local/bin on your PATH) or pick it from the games menu."
