#!/usr/bin/env bash
# Takes the README's pictures again (docs/pictures/*.png) with the game's own renderer under a virtual
# screen: the main menu, the armoury opened with a real click, each of the five levels, and a fight.
# Each picture is taken at 1280x720 and kept at 960x540.
#
#   tools/screenshots.sh [-j N] [NAME...]   (all pictures, or only the named ones: menu shop station ...;
#                                         N games at once, default 2)
#
# Needs xvfb-run, xdotool and ImageMagick's convert (apt-get install xvfb xauth libgl1-mesa-dri xdotool
# imagemagick). Levels and the fight run with --fixed-step, so the same frame is taken every time.
set -euo pipefail
cd "$(dirname "$0")/.."

for cmd in xvfb-run xdotool convert; do
  command -v "$cmd" >/dev/null 2>&1 || { echo "screenshots: $cmd is missing (see the header of this script)" >&2; exit 1; }
done

out=docs/pictures
keep=960x540
screen="-screen 0 1280x720x24"
game=src/App/bin/Release/net10.0/nestbreaker.dll
work=$(mktemp -d "${TMPDIR:-/tmp}/nestbreaker-pictures.XXXXXX")
trap 'rm -rf "$work"' EXIT

mkdir -p "$out"
dotnet build src/App -c Release -nologo -v quiet >"$work/build.log" 2>&1 || { cat "$work/build.log" >&2; exit 1; }

# keep NAME: the 1280x720 picture in the work folder, scaled down and stripped, into docs/pictures/.
keep() {
  [ -s "$work/$1.png" ] || { echo "screenshots: no picture for $1 (log: $work/$1.log)" >&2; cat "$work/$1.log" >&2 || true; exit 1; }
  convert "$work/$1.png" -resize "$keep" -strip -define png:compression-level=9 "$out/$1.png"
  echo "$out/$1.png"
}

# frame NAME ARGS...: one run of the game that saves its last frame; every run starts on a fresh data folder.
frame() {
  local name=$1; shift
  # A run the level bot has not won by its last frame ends with a non-zero code; the picture counts.
  xvfb-run -a -s "$screen" dotnet "$game" --data-dir "$work/data-$name" --screenshot "$work/$name.png" "$@" >"$work/$name.log" 2>&1 || true
  keep "$name"
}

# The armoury: the menu in a window of its own, START clicked with real X input, then F12 once the
# shop is open; the game keeps the picture in its data folder's screenshots/.
shop() {
  local data="$work/data-shop"
  cat >"$work/shop.sh" <<'INNER'
set -u
game=$1 data=$2 log=$3
dotnet "$game" --scene Main --data-dir "$data" >"$log" 2>&1 &
pid=$!
wait_for() { for _ in $(seq 1 "$2"); do grep -q "$1" "$log" && return 0; sleep 0.5; done; return 1; }
wait_for 'Scene "Main" ready' 240 || { kill "$pid"; exit 1; }
sleep 3
win=$(xdotool search --sync --name '^Nestbreaker$' | head -n 1)
# START sits at the middle of the screen, 526 pixels down at 1280x720.
xdotool mousemove --window "$win" 640 526 click 1
wait_for 'Start Button Pressed' 60 || { kill "$pid"; exit 1; }
sleep 6 # the shop opens a second of game time later, then its rows fade in
xdotool mousemove --window "$win" 1200 700
sleep 1
xdotool key F12
for _ in $(seq 1 60); do ls "$data"/screenshots/*.png >/dev/null 2>&1 && break; sleep 0.5; done
sleep 1
kill "$pid"; wait "$pid" 2>/dev/null
ls "$data"/screenshots/*.png >/dev/null 2>&1
INNER
  xvfb-run -a -s "$screen" bash "$work/shop.sh" "$game" "$data" "$work/shop.log" || true
  local picture
  picture=$(ls "$data"/screenshots/*.png 2>/dev/null | head -n 1 || true)
  [ -n "$picture" ] && cp "$picture" "$work/shop.png"
  keep shop
}

take() {
  case "$1" in
    menu) frame menu --scene Main --fixed-step --frames 180 ;;
    shop) shop ;;
    # The levels some seconds along the level bot's route, past the mission panel a level opens with
    # (easy, simple control mode) where the first view says less.
    station) frame station --scene Station --autoplay --fixed-step --frames 300 ;;
    planet-dunesa) frame planet-dunesa --scene PlanetDunesa --autoplay --fixed-step --frames 300 ;;
    dome-city) frame dome-city --scene DomeCity --autoplay --fixed-step --frames 1200 ;;
    astro) frame astro --scene Astro --autoplay --fixed-step --frames 480 ;;
    nest) frame nest --scene Nest --autoplay --fixed-step --frames 1200 ;;
    # The bot at the Station's elevator, firing at its guards.
    fight) frame fight --scene Station --autoplay --fixed-step --frames 1320 ;;
    *) echo "screenshots: no picture named $1 (menu shop station planet-dunesa dome-city astro nest fight)" >&2; exit 2 ;;
  esac
}

at_once=2
if [ "${1:-}" = "-j" ]; then at_once=$2; shift 2; fi
case "$at_once" in ''|*[!0-9]*|0) echo "screenshots: -j needs a number of games" >&2; exit 2 ;; esac
if [ $# -eq 0 ]; then set -- menu shop station planet-dunesa dome-city astro nest fight; fi
pids=() failed=0
for name in "$@"; do
  take "$name" &
  pids+=($!)
  while [ "$(jobs -rp | wc -l)" -ge "$at_once" ]; do sleep 1; done
done
for pid in "${pids[@]}"; do wait "$pid" || failed=1; done
[ "$failed" -eq 0 ] || { echo "screenshots: some pictures were not taken" >&2; exit 1; }
du -ch "$out"/*.png | tail -n 1
