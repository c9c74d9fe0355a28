#!/usr/bin/env bash
# Plays the scripted whole game (playthroughs/whole-1.txt, then whole-2.txt on the same data folder) in a window
# with the published program, in English or in Japanese (chosen in the options file, as the options screen stores
# it), with every frame's time written, and prints each part's exit line and its slowest frames, each with the
# game's log lines of that frame and the one before (what started there: a talk, a window, a scene, new glyphs).
#   bench/window-run.sh [en|ja] [PUBLISH_DIR] [SLOWEST]      (under xvfb when there is no display)
# LAMPLIT_FIXED_STEP=1 is set: the game moves 1/60 s a frame, so the script clicks where it clicks headless; with it
# a scene built in the background is waited for by the frame that asked for it, as headless (the switch bench,
# Lamplit.WindowBench switch, measures switches as they are played).
set -euo pipefail
lang=${1:-en}
pub=${2:-/tmp/lamplit-window-run}
slowest=${3:-12}
repo=$(cd "$(dirname "$0")/.." && pwd)
if [ ! -x "$pub/lamplit" ]; then dotnet publish "$repo/src/Lamplit" -c Release -r linux-x64 -o "$pub" -v q -nologo >/dev/null; fi
x=()
if [ -z "${DISPLAY:-}" ]; then x=(xvfb-run -a -s "-screen 0 1280x720x24"); fi
out=$(mktemp -d)
data="$out/data"
mkdir -p "$data"
case "$lang" in
  en) ;;
  ja)
    # The language option's key is its guid in the options prefab; the value is what the options screen stores.
    key=$(grep -A1 'type: OptionLanguage' "$repo/content/prefabs/options.yaml" | sed -n 's/.*guid: *\([0-9a-f-]*\).*/\1/p' | head -1)
    printf '{"format":"lamplit-save","version":1,"entries":{"%s":{"string":"ja"}}}\n' "$key" >"$data/Lamplit_option.svd" ;;
  *) echo "window-run: language '$lang' is not en or ja" >&2; exit 2 ;;
esac
part=0
for run in "whole-1.txt 7800" "whole-2.txt 4200"; do
  set -- $run
  part=$((part + 1))
  echo "part $part ($1, $2 frames, $lang), load average $(cut -d' ' -f1-3 /proc/loadavg):"
  LAMPLIT_FIXED_STEP=1 LAMPLIT_FRAME_TIMES="$out/times$part.txt" "${x[@]}" "$pub/lamplit" --content "$repo/content" --data-dir "$data" \
    --frames "$2" --input "$repo/playthroughs/$1" --log "$out/part$part.log" 2>/dev/null | grep '^lamplit: [0-9]* frames' || true
  # Line N of the times file is frame N (from its start to the next frame's start); a log line starts with its
  # frame. Each slow frame is shown with the last thing logged at or before it, and that line's frame.
  awk '{ printf "%d %s\n", NR, $1 }' "$out/times$part.txt" | sort -k2,2 -g -r | head -n "$slowest" >"$out/slow$part.txt" || true
  while read -r f ms; do
    what=$(awk -v f="$f" '$1 + 0 <= f { last = $0 } END { print last }' "$out/part$part.log" | cut -c1-110)
    echo "  frame $f: $ms ms; last logged: ${what:-nothing}"
  done <"$out/slow$part.txt"
done
echo "frame times and logs: $out"
