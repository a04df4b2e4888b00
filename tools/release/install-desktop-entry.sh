#!/bin/sh
# Adds Ripsaw to the desktop's application menu for this account: the desktop entry (pointing at this folder's game)
# and the icons go under ${XDG_DATA_HOME:-~/.local/share}. Run it again after moving the folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
share=${XDG_DATA_HOME:-$HOME/.local/share}
case "$here" in
  *[\\\"\`\$\|\&]*) echo "Move the game to a folder whose path has none of \\ \" \` \$ | & in it first." >&2; exit 1 ;;
esac
mkdir -p "$share/applications" "$share/icons" "$share/metainfo"
cp -R "$here/icons/hicolor" "$share/icons/"
cp "$here/org.ripsaw.Ripsaw.metainfo.xml" "$share/metainfo/"
# The game's path is written quoted, as desktop entries ask for paths with spaces.
sed "s|^Exec=.*|Exec=\"$here/Ripsaw\"|" "$here/ripsaw.desktop" > "$share/applications/ripsaw.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$share/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$share/icons/hicolor" || true
echo "Ripsaw is in the application menu (entry: $share/applications/ripsaw.desktop)."
