#!/bin/sh
# Installs this Quartet build for the current user, without root: the game under
# ~/.local/lib/quartet, a "quartet" command in ~/.local/bin, the menu entry and the icons under
# ~/.local/share (or $XDG_DATA_HOME). Run it again to update; uninstall.sh takes it all away.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data_home=${XDG_DATA_HOME:-$HOME/.local/share}
case "$data_home" in /*) ;; *) data_home=$HOME/.local/share ;; esac
lib=$HOME/.local/lib/quartet
bin=$HOME/.local/bin
apps=$data_home/applications
icons=$data_home/icons/hicolor

if [ ! -x "$here/Quartet" ]; then
  echo "install.sh: run it from the unpacked Quartet folder (no Quartet program beside it)" >&2
  exit 1
fi

# A fresh copy of the game: the old one (if any) is replaced whole, so no stale file stays behind.
mkdir -p "$HOME/.local/lib" "$bin" "$apps"
rm -rf "$lib.new"
mkdir "$lib.new"
cp -R "$here"/. "$lib.new/"
if [ -d "$lib" ] && [ -f "$lib/.quartet-install" ]; then rm -rf "$lib"; fi
if [ -e "$lib" ]; then
  echo "install.sh: $lib exists and was not put there by this installer; leaving it alone" >&2
  rm -rf "$lib.new"
  exit 1
fi
mv "$lib.new" "$lib"

# The list of what was put outside the game's folder, for uninstall.sh to take away exactly that.
manifest=$lib/.quartet-install
: > "$manifest"
if [ -e "$bin/quartet" ] && [ ! -L "$bin/quartet" ]; then
  echo "install.sh: $bin/quartet is not ours; the command is not installed" >&2
else
  ln -sf "$lib/Quartet" "$bin/quartet"
  echo "$bin/quartet" >> "$manifest"
fi
sed "s|^Exec=.*|Exec=\"$lib/Quartet\"|" "$here/quartet.desktop" > "$apps/quartet.desktop"
echo "$apps/quartet.desktop" >> "$manifest"
for png in "$here"/icons/quartet-*.png; do
  size=$(basename "$png" .png)
  size=${size#quartet-}
  mkdir -p "$icons/${size}x${size}/apps"
  cp "$png" "$icons/${size}x${size}/apps/quartet.png"
  echo "$icons/${size}x${size}/apps/quartet.png" >> "$manifest"
done

# Desktops pick up new entries and icons by themselves; these only hurry them where present.
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true

echo "Quartet is installed in $lib"
echo "Start it from the menu of your desktop, or with: $bin/quartet"
case ":$PATH:" in *":$bin:"*) ;; *) echo "($bin is not on your PATH)";; esac
