#!/usr/bin/env bash
# Writes docs/levels.png, a contact sheet of every level in content/Map with its number and goal,
# by running the real window under Xvfb: a few workers, each on its own virtual display, a
# throw-away profile per level. Needs Xvfb and ImageMagick (Debian: apt-get install -y xvfb imagemagick).
# Usage: bash docs/make-level-sheet.sh [workers]   (default 4; each render keeps about four cores busy)
set -euo pipefail
cd "$(dirname "$0")/.."
workers=${1:-4}
[[ $workers =~ ^[1-9][0-9]*$ ]] || { echo "workers must be a positive number, not '$workers'" >&2; exit 2; }
# By full path: another program called convert or montage may come first on PATH.
montage=/usr/bin/montage
[[ -x $montage ]] || { echo "needs ImageMagick: apt-get install -y imagemagick" >&2; exit 1; }
command -v Xvfb >/dev/null || { echo "needs Xvfb: apt-get install -y xvfb" >&2; exit 1; }

mapfile -t levels < <(find content/Map -maxdepth 1 -name 'Level_*.json' -printf '%f\n' |
  sed -n 's/^Level_\([0-9][0-9]*\)\.json$/\1/p' | sort -n)
(( ${#levels[@]} > 0 )) || { echo "no levels in content/Map" >&2; exit 1; }

work=$(mktemp -d)
trap 'kill $(jobs -p) 2>/dev/null || true; rm -rf "$work"' EXIT
dotnet build src/Desktop -c Release -v quiet -nologo >/dev/null
program=src/Desktop/bin/Release/net10.0/Corvalune.dll

goal_of() { # level number -> the short word for its goal
  local type
  type=$(sed -n 's/.*"type": *"\([A-Z_]*\)".*/\1/p' "content/Map/Level_$1.json" | head -n 1)
  case $type in
    COLLECTING_WATER | "") echo water ;;
    COLLECTING_ITEMS) echo items ;;
    KILLING_ALL_ENEMIES) echo enemies ;;
    SAVING_PRINCESS_FISH) echo princess ;;
    BRINGING_FISH_TO_TANK) echo tank ;;
    BRINGING_FISH_TO_SEA) echo sea ;;
    COLLECTING_CHEST) echo chest ;;
    *) echo "${type,,}" ;;
  esac
}

worker() { # index: renders every workers-th level from index on, one at a time on its own display
  local index=$1 k n xvfb display=
  # -displayfd lets Xvfb take the first free display, so workers never race for one.
  Xvfb -displayfd 3 -screen 0 1280x1024x24 3>"$work/display$index" >/dev/null 2>&1 &
  xvfb=$!
  trap 'kill $xvfb 2>/dev/null || true' EXIT
  for _ in $(seq 100); do
    display=$(cat "$work/display$index")
    [[ -n $display ]] && break
    sleep 0.1
  done
  [[ -n $display ]] || { echo "worker $index: Xvfb did not start" >&2; return 1; }
  for ((k = index; k < ${#levels[@]}; k += workers)); do
    n=${levels[k]}
    if DISPLAY=":$display" XDG_DATA_HOME="$work/profile$n" timeout 120 dotnet "$program" --fixed-step \
      --scenario "level$n" --frames 150 --screenshot "$work/level$n.png" >"$work/level$n.log" 2>&1 &&
      [[ -s $work/level$n.png ]]; then
      { # locked, so two workers finishing together still count right
        flock 9
        echo "$n" >>"$work/done"
        echo "[$(wc -l <"$work/done")/${#levels[@]}] level $n · $(goal_of "$n")"
      } 9>>"$work/done.lock"
    else
      echo "level $n failed; its last log lines:" >&2
      tail -n 5 "$work/level$n.log" >&2
    fi
  done
}

start=$SECONDS
echo "rendering ${#levels[@]} levels with $workers workers"
for ((w = 0; w < workers && w < ${#levels[@]}; w++)); do worker "$w" & done
wait
failed=()
for n in "${levels[@]}"; do [[ -s $work/level$n.png ]] || failed+=("$n"); done
(( ${#failed[@]} == 0 )) || { echo "no sheet written: levels ${failed[*]} did not render" >&2; exit 1; }

tiles=()
for n in "${levels[@]}"; do tiles+=(-label "$n · $(goal_of "$n")" "$work/level$n.png"); done
# Six to eight a row, whichever leaves the fullest last row; a big catalogue gets more, smaller tiles.
choices=(6 7 8) geometry=180x320+7+7
(( ${#levels[@]} > 48 )) && choices=(10 11 12) geometry=144x256+5+5
columns=${choices[0]} best=-1
for c in "${choices[@]}"; do
  last=$(( (${#levels[@]} - 1) % c + 1 ))
  (( last * 8 / c > best )) && { best=$(( last * 8 / c )); columns=$c; }
done
"$montage" -background '#0a2f52' -fill '#e2e8ee' -font DejaVu-Sans-Bold -pointsize 15 \
  "${tiles[@]}" -tile "${columns}x" -geometry "$geometry" -depth 8 docs/levels.png
echo "docs/levels.png: ${#levels[@]} levels, $(du -k docs/levels.png | cut -f1) KB, $((SECONDS - start)) s"
