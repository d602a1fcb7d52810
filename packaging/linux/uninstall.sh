#!/bin/sh
# Takes away what install.sh put in place: the game's folder, the command, the menu entry and the
# icons, and nothing else. Saved progress stays unless --purge-data is given.
set -eu
purge=0
for arg in "$@"; do
  case "$arg" in
    --purge-data) purge=1 ;;
    -h|--help) echo "usage: uninstall.sh [--purge-data]   (--purge-data also deletes the saved progress)"; exit 0 ;;
    *) echo "uninstall.sh: unknown option $arg" >&2; echo "usage: uninstall.sh [--purge-data]" >&2; exit 2 ;;
  esac
done
data_home=${XDG_DATA_HOME:-$HOME/.local/share}
case "$data_home" in /*) ;; *) data_home=$HOME/.local/share ;; esac
lib=$HOME/.local/lib/quartet
manifest=$lib/.quartet-install

if [ -f "$manifest" ]; then
  while IFS= read -r f; do
    # Only the kinds of path the installer writes, under this user's home.
    case "$f" in
      "$HOME"/*/quartet|"$HOME"/*/quartet.desktop|"$HOME"/*/quartet.png) rm -f "$f" ;;
      *) echo "uninstall.sh: skipping $f, which the installer does not write" >&2 ;;
    esac
  done < "$manifest"
  rm -rf "$lib"
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data_home/applications" 2>/dev/null || true
  echo "Quartet is uninstalled"
else
  echo "Quartet is not installed here (no $manifest)"
fi

data=$data_home/Quartet
if [ "$purge" -eq 1 ]; then
  rm -rf "$data"
  echo "saved progress deleted ($data)"
elif [ -d "$data" ]; then
  echo "saved progress kept in $data (uninstall.sh --purge-data deletes it)"
fi
