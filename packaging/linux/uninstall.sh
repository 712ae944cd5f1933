#!/usr/bin/env bash
# Removes what install.sh put under ~/.local. The player's own data (~/.local/share/Velmora: progress,
# settings, logs) is kept; delete that folder too to start afresh.
set -euo pipefail
data_home="${XDG_DATA_HOME:-$HOME/.local/share}"
lib="$HOME/.local/lib/velmora"
bin="$HOME/.local/bin"

# only a link to this install is ours to remove
if [ -L "$bin/velmora" ] && [ "$(readlink "$bin/velmora")" = "$lib/velmora" ]; then rm -f "$bin/velmora"; fi
rm -f "$data_home/applications/velmora.desktop"
for icon in "$data_home"/icons/hicolor/*/apps/velmora.png; do
  [ -e "$icon" ] && rm -f "$icon"
done
# removing the folder this script may run from is safe: the open script stays readable
rm -rf "$lib"

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data_home/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data_home/icons/hicolor" 2>/dev/null || true
echo "Velmora Pool is removed (your progress in $data_home/Velmora is kept)"
