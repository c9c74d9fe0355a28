#!/usr/bin/env bash
# Runs the drawn game (uncapped) and the floor program (the same scene's mesh draws by bare raylib calls) in turn,
# RUNS times each, and prints each pair's median frames and their ratio, then the median ratio.
#   bench/floor-ratio.sh [RUNS] [FRAMES]        (under xvfb when there is no display)
set -euo pipefail
runs=${1:-5}
frames=${2:-600}
repo=$(cd "$(dirname "$0")/.." && pwd)
art=${ART:-/tmp/art-floor-ratio}
dotnet build "$repo/src/Lamplit" -c Release --artifacts-path "$art" -v q -nologo >/dev/null
dotnet build "$repo/bench/Lamplit.WindowBench" -c Release --artifacts-path "$art" -v q -nologo >/dev/null
x=()
if [ -z "${DISPLAY:-}" ]; then x=(xvfb-run -a -s "-screen 0 1280x720x24"); fi
p50() { sed -n 's/.*p50 \([0-9.]*\) ms.*/\1/p' | tail -1; }
ratios=()
for i in $(seq 1 "$runs"); do
  data=$(mktemp -d)
  game=$(LAMPLIT_UNCAPPED=1 "${x[@]}" dotnet "$art/bin/Lamplit/release/lamplit.dll" --content "$repo/content" --data-dir "$data" --frames "$frames" 2>/dev/null | p50)
  rm -rf "$data"
  floor=$("${x[@]}" dotnet "$art/bin/Lamplit.WindowBench/release/Lamplit.WindowBench.dll" floor "$repo/content" Main "$frames" 2>/dev/null | p50)
  r=$(awk -v g="$game" -v f="$floor" 'BEGIN { printf "%.2f", g / f }')
  ratios+=("$r")
  echo "run $i: game p50 $game ms, floor p50 $floor ms, ratio $r"
done
printf '%s\n' "${ratios[@]}" | sort -n | awk '{ a[NR] = $1 } END { printf "median ratio game/floor over %d runs: %s\n", NR, a[int((NR + 1) / 2)] }'
