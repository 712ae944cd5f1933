#!/usr/bin/env bash
# Installs this build for the current user under ~/.local: the game in ~/.local/lib/velmora, a
# `velmora` command in ~/.local/bin, the menu entry and the icon. Run it again to update.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
data_home="${XDG_DATA_HOME:-$HOME/.local/share}"
lib="$HOME/.local/lib/velmora"
bin="$HOME/.local/bin"

if [ ! -x "$here/velmora" ]; then
  echo "install: no velmora program beside this script ($here)" >&2
  exit 1
fi

mkdir -p "$lib" "$bin" "$data_home/applications"
if [ "$here" != "$lib" ]; then
  rm -rf "$lib.new"
  cp -R "$here" "$lib.new"
  rm -rf "$lib"
  mv "$lib.new" "$lib"
fi
ln -sf "$lib/velmora" "$bin/velmora"

sed "s|@EXEC@|$lib/velmora|" "$lib/velmora.desktop" > "$data_home/applications/velmora.desktop"
chmod 644 "$data_home/applications/velmora.desktop"
for png in "$lib"/icons/velmora-*.png; do
  size="$(basename "$png" .png)"; size="${size#velmora-}"
  mkdir -p "$data_home/icons/hicolor/${size}x${size}/apps"
  cp "$png" "$data_home/icons/hicolor/${size}x${size}/apps/velmora.png"
done

# menus and icon themes pick the new files up sooner when told (where the tools exist)
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data_home/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data_home/icons/hicolor" 2>/dev/null || true

echo "Velmora Pool is installed in $lib"
case ":$PATH:" in
  *":$bin:"*) echo "Start it from the menu or with: velmora" ;;
  *) echo "Start it from the menu or with: $bin/velmora ($bin is not on your PATH)" ;;
esac
