#!/usr/bin/env bash
# Adds Nestbreaker from this folder to the desktop's application menu for the current user: the icon
# goes to the user's icon theme folder and the desktop entry, pointed at this folder's launcher, to the
# user's applications folder. With --uninstall it takes both away again. Nothing outside the user's
# data folder ($XDG_DATA_HOME, else ~/.local/share) is touched.
set -euo pipefail

here=$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd -P)
data=${XDG_DATA_HOME:-}
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
apps="$data/applications"
icons="$data/icons/hicolor/256x256/apps"
entry="$apps/nestbreaker.desktop"
icon="$icons/nestbreaker.png"

if [ "${1:-}" = "--uninstall" ]; then
  rm -f -- "$entry" "$icon"
  echo "Removed $entry and $icon."
  exit 0
elif [ $# -gt 0 ]; then
  echo "Usage: $0 [--uninstall]" >&2
  exit 2
fi

launcher="$here/Nestbreaker"
for f in "$launcher" "$here/nestbreaker.desktop" "$here/content/icons/nestbreaker.png"; do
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

mkdir -p -- "$apps" "$icons"
cp -- "$here/content/icons/nestbreaker.png" "$icon"
tmp=$(mktemp "$apps/.nestbreaker.XXXXXX")
while IFS= read -r line || [ -n "$line" ]; do
  case "$line" in
    Exec=*) printf 'Exec=%s\n' "$quoted" ;;
    TryExec=*) printf 'TryExec=%s\n' "$plain" ;;
    Icon=*) printf 'Icon=%s\n' "$icon" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/nestbreaker.desktop" > "$tmp"
chmod 644 -- "$tmp"
mv -- "$tmp" "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" || true
echo "Installed $entry (starts $launcher) and $icon."
