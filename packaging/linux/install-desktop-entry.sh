#!/bin/sh
# Adds Cake Studio from this folder to the applications menu (for you only): the .desktop entry goes to
# ~/.local/share/applications and the icon to ~/.local/share/icons. Run it again after moving the folder;
# ./install-desktop-entry.sh --remove takes both away.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
apps="$data/applications"
icons="$data/icons/hicolor/256x256/apps"
if [ "${1:-}" = "--remove" ]; then
  rm -f "$apps/cakestudio.desktop" "$icons/cakestudio.png"
  echo "Cake Studio removed from the applications menu."
  exit 0
fi
mkdir -p "$apps" "$icons"
cp "$here/cakestudio.png" "$icons/cakestudio.png"
# The entry names the game by its full path, quoted as the desktop entry format wants it.
exec_path=$(printf '%s' "$here/CakeStudio" | sed 's/[\\"`$]/\\&/g')
{
  grep -v -e '^Exec=' -e '^Icon=' "$here/cakestudio.desktop"
  printf 'Exec="%s"\n' "$exec_path"
  printf 'Icon=%s\n' "$icons/cakestudio.png"
} > "$apps/cakestudio.desktop"
chmod +x "$here/CakeStudio"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "Cake Studio added to the applications menu ($apps/cakestudio.desktop)."
