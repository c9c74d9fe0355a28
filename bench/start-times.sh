#!/usr/bin/env bash
# Publishes the program (ReadyToRun, as README "A published build" says), then starts it RUNS times in a window
# for one frame with --timings, and prints each run's first drawn frame (the window's loading colour) and first
# frame of the scene and, over the runs, the median end of each start-up stage and the median of each part a stage
# measured; then the same for the floor under it, a bare window's first cleared frame.
#   bench/start-times.sh [RUNS] [PUBLISH_DIR]        (under xvfb when there is no display)
set -euo pipefail
runs=${1:-5}
pub=${2:-/tmp/lamplit-start-times}
repo=$(cd "$(dirname "$0")/.." && pwd)
dotnet publish "$repo/src/Lamplit" -c Release -r linux-x64 -o "$pub" -v q -nologo >/dev/null
x=()
if [ -z "${DISPLAY:-}" ]; then x=(xvfb-run -a -s "-screen 0 1280x720x24"); fi
all=$(mktemp)
for i in $(seq 1 "$runs"); do
  data=$(mktemp -d)
  out=$("${x[@]}" "$pub/lamplit" --content "$repo/content" --data-dir "$data" --frames 1 --timings 2>/dev/null)
  rm -rf "$data"
  first=$(echo "$out" | sed -n "s/^lamplit: start: the first frame drawn at \([0-9]*\) ms.*/\1/p")
  scene=$(echo "$out" | sed -n "s/^lamplit: start: the first frame of the scene drawn at \([0-9]*\) ms.*/\1/p")
  echo "run $i: the first frame drawn at $first ms, the first frame of the scene at $scene ms"
  echo "$out" | grep '^lamplit: start: ' >>"$all"
done
# Stage lines: "lamplit: start: NAME at N ms (+D ms)"; part lines: "lamplit: start:   NAME D ms[ (K times)]".
awk -v runs="$runs" '
  function median(list,   n, v, i, j, t) {
    n = split(list, v, " ")
    for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) if (v[j] + 0 < v[i] + 0) { t = v[i]; v[i] = v[j]; v[j] = t }
    return v[int((n + 1) / 2)]
  }
  /^lamplit: start:   / {
    line = substr($0, 19); sub(/ \([0-9]+ times\)$/, "", line)
    ms = line; sub(/ ms$/, "", ms); sub(/.* /, "", ms)
    name = line; sub(/ [0-9.]+ ms$/, "", name); key = stage " / " name
    if (!(key in parts)) { order[++n] = key; kind[key] = "part" }
    parts[key] = parts[key] " " ms; next
  }
  /^lamplit: start: / {
    line = substr($0, 17)
    at = line; sub(/ ms \(.*$/, "", at); sub(/.* at /, "", at)
    stage = line; sub(/ at [0-9]+ ms.*$/, "", stage)
    if (!(stage in parts)) { order[++n] = stage; kind[stage] = "stage" }
    parts[stage] = parts[stage] " " at
  }
  END {
    printf "medians over %d runs:\n", runs
    for (i = 1; i <= n; i++) {
      k = order[i]
      if (kind[k] == "stage") printf "%s at %s ms\n", k, median(parts[k])
      else { p = k; sub(/.* \/ /, "", p); printf "    %s %s ms\n", p, median(parts[k]) }
    }
  }' "$all"
rm -f "$all"
# The floor: a bare raylib program, published the same way, opening the same window and showing one cleared frame.
dotnet publish "$repo/bench/Lamplit.WindowBench" -c Release -r linux-x64 -o "$pub-floor" -v q -nologo >/dev/null
for i in $(seq 1 "$runs"); do
  "${x[@]}" "$pub-floor/Lamplit.WindowBench" start 2>/dev/null | sed -n 's/^floor: the first frame drawn at \([0-9]*\) ms/\1/p'
done | sort -n | awk '{ a[NR] = $1 } END { printf "the floor (a bare window, one cleared frame): the first frame drawn at %s ms (median of %d; %s-%s)\n", a[int((NR + 1) / 2)], NR, a[1], a[NR] }'

