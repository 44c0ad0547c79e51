#!/bin/sh
# Installs Rival Roads for the current user under ~/.local (no root needed), or removes it again:
#   ./install.sh              install or update
#   ./install.sh --uninstall  remove the game (saved progress and logs are kept)
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
case "$data" in /*) ;; *) data=$HOME/.local/share ;; esac
game=$HOME/.local/lib/rival-roads
bin=$HOME/.local/bin
id=org.rivalroads.RivalRoads
sizes="16 24 32 48 64 128 256 512"

remove() {
  rm -rf "$game"
  rm -f "$bin/rival-roads" "$data/applications/$id.desktop" "$data/metainfo/$id.metainfo.xml" "$data/man/man6/rival-roads.6"
  for s in $sizes; do rm -f "$data/icons/hicolor/${s}x${s}/apps/$id.png"; done
}

if [ "${1:-}" = "--uninstall" ]; then
  remove
  echo "Rival Roads is removed. Your progress stays in $data/rival-roads."
  exit 0
fi
[ $# -eq 0 ] || { echo "usage: $0 [--uninstall]" >&2; exit 2; }

remove
mkdir -p "$game" "$bin" "$data/applications" "$data/metainfo" "$data/man/man6"
cp -R "$here/rival-roads" "$here/libraylib.so" "$here/content" "$here/LICENSE" "$here/THIRD-PARTY-NOTICES.txt" "$game/"
ln -s "$game/rival-roads" "$bin/rival-roads"
for s in $sizes; do
  mkdir -p "$data/icons/hicolor/${s}x${s}/apps"
  cp "$here/icons/rival-roads-$s.png" "$data/icons/hicolor/${s}x${s}/apps/$id.png"
done
# The menu entry starts the game by its full path, so it works whether or not ~/.local/bin is on PATH.
sed "s|^Exec=.*|Exec=\"$game/rival-roads\"|" "$here/$id.desktop" > "$data/applications/$id.desktop"
cp "$here/$id.metainfo.xml" "$data/metainfo/"
cp "$here/rival-roads.6" "$data/man/man6/"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
echo "Rival Roads is installed: find it in your games menu, or run $bin/rival-roads"
