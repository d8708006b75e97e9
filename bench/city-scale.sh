#!/usr/bin/env bash
# The mission's window frame against the city's size: level 0 ridden by the benchmark's steering, every frame
# 1/60 s of game time (--fixed-step, so every run draws the same route), in cities of 6, 12, 18 and 40 blocks a
# side, in one virtual screen at 1280x720, vsync off. Sizes run in turn, round after round, so a drift in the
# machine's load hits them alike. Prints each run, then per size the median of the rounds' mean frame, the static
# triangles a frame and the ratio to the 6-block city.
#
#   bench/city-scale.sh
#   ROUNDS=5 FRAMES=900 SIZES="6 18" bench/city-scale.sh
set -euo pipefail
cd "$(dirname "$0")/.."
ROUNDS=${ROUNDS:-3}
FRAMES=${FRAMES:-600}
SIZES=${SIZES:-6 12 18 40}
dotnet build -c Release -v q -nologo bench/WindowBench/WindowBench.csproj >/dev/null
engine=bench/WindowBench/bin/Release/net10.0/CityPatrol.WindowBench.dll
export ROUNDS FRAMES SIZES engine
xvfb-run -a -s "-screen 0 1280x720x24" bash -c '
set -euo pipefail
results=$(mktemp)
for round in $(seq 1 "$ROUNDS"); do
  for size in $SIZES; do
    out=$(dotnet "$engine" --scene GamePlay --fixed-step --frames "$FRAMES" --city-size "$size" 2>/dev/null)
    mean=$(echo "$out" | sed -n "s/^result mean_ms=\([0-9.]*\).*/\1/p")
    tris=$(echo "$out" | sed -n "s/.* triangles (\([0-9]*\) static.*/\1/p")
    echo "round $round: $size blocks: mean $mean ms, $tris static triangles a frame"
    echo "$size $mean $tris" >> "$results"
  done
done
awk "
  { n[\$1]++; v[\$1, n[\$1]] = \$2; t[\$1] = \$3 }
  END {
    split(\"$SIZES\", order, \" \")
    for (k = 1; k in order; k++) {
      s = order[k]; m = n[s]
      for (i = 1; i <= m; i++) for (j = i + 1; j <= m; j++) if (v[s, j] < v[s, i]) { x = v[s, i]; v[s, i] = v[s, j]; v[s, j] = x }
      med[s] = (m % 2) ? v[s, (m + 1) / 2] : (v[s, m / 2] + v[s, m / 2 + 1]) / 2
    }
    base = med[order[1]]
    for (k = 1; k in order; k++) { s = order[k]; printf \"city %s blocks: median frame %.2f ms, %s static triangles, %.2fx the %s-block city\n\", s, med[s], t[s], med[s] / base, order[1] }
  }" "$results"
rm -f "$results"
'
