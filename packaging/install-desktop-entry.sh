#!/usr/bin/env bash
# Adds Nestbreaker from this folder to the desktop's application menu for the current user: the icon,
# at each size, goes to the user's icon theme (hicolor), the desktop entry, pointed at this folder's
# launcher, to the user's applications folder, and the AppStream description to the user's metainfo
# folder for software centres. With --uninstall it takes them all away again. Nothing outside the user's
# data folder ($XDG_DATA_HOME, else ~/.local/share) is touched.
set -euo pipefail

here=$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd -P)
data=${XDG_DATA_HOME:-}
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
apps="$data/applications"
theme="$data/icons/hicolor"
sizes="48 64 128 256 512"
entry="$apps/nestbreaker.desktop"
metainfo_name=com.nestbreaker.game.metainfo.xml
metainfo="$data/metainfo/$metainfo_name"

if [ "${1:-}" = "--uninstall" ]; then
  rm -f -- "$entry" "$metainfo"
  for size in $sizes; do rm -f -- "$theme/${size}x${size}/apps/nestbreaker.png"; done
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" || true
  echo "Removed $entry, $metainfo and the icons from $theme."
  exit 0
elif [ $# -gt 0 ]; then
  echo "Usage: $0 [--uninstall]" >&2
  exit 2
fi

launcher="$here/Nestbreaker"
for f in "$launcher" "$here/nestbreaker.desktop" "$here/$metainfo_name"; do
  [ -e "$f" ] || { echo "install-desktop-entry: $f is missing; is this the release folder?" >&2; exit 1; }
done
for size in $sizes; do
  f="$here/content/icons/hicolor/${size}x${size}/apps/nestbreaker.png"
  [ -e "$f" ] || { echo "install-desktop-entry: $f is missing; is this the release folder?" >&2; exit 1; }
done
case "$launcher" in
  *$'\n'*|*$'\r'*) echo "install-desktop-entry: the folder's path holds a line break; move the folder first." >&2; exit 1 ;;
esac

# The launcher's path as the desktop entry format wants it: in double quotes with " ` $ \ escaped for
# the Exec line, % doubled, and then every backslash doubled again for the file's string syntax.
quoted=$launcher
quoted=${quoted//\\/\\\\}
quoted=${quoted//\"/\\\"}
quoted=${quoted//\`/\\\`}
quoted=${quoted//\$/\\\$}
quoted=${quoted//%/%%}
quoted="\"$quoted\""
quoted=${quoted//\\/\\\\}
plain=${launcher//\\/\\\\}

mkdir -p -- "$apps" "$data/metainfo"
for size in $sizes; do
  mkdir -p -- "$theme/${size}x${size}/apps"
  cp -- "$here/content/icons/hicolor/${size}x${size}/apps/nestbreaker.png" "$theme/${size}x${size}/apps/nestbreaker.png"
done
# The theme's folder changed: desktops that watch it pick the icon up by its name, Icon=nestbreaker.
touch -- "$theme"
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$theme" 2>/dev/null || true
cp -- "$here/$metainfo_name" "$metainfo"
tmp=$(mktemp "$apps/.nestbreaker.XXXXXX")
while IFS= read -r line || [ -n "$line" ]; do
  case "$line" in
    Exec=*) printf 'Exec=%s\n' "$quoted" ;;
    TryExec=*) printf 'TryExec=%s\n' "$plain" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/nestbreaker.desktop" > "$tmp"
chmod 644 -- "$tmp"
mv -- "$tmp" "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" || true
echo "Installed $entry (starts $launcher), the icons in $theme and $metainfo."
