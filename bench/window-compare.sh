#!/usr/bin/env bash
# Frame time of the engine's window against the bare raylib program on the same workload (3000 static
# boxes, 50 moving boxes, 40 labelled panels, 1280x720, vsync off), both in one virtual screen, run in
# turn so machine load hits both alike. Prints each run, then the medians and the engine/bare ratio.
#
#   bench/window-compare.sh                 # 3 rounds of 600 frames each
#   ROUNDS=5 FRAMES=900 bench/window-compare.sh
#   BASELINE_ARGS="" bench/window-compare.sh   # bare program drawing text interleaved with the panels
#   SCENE=GamePlay bench/window-compare.sh      # the real mission scene against a bare program drawing as much
#
# With SCENE=GamePlay the engine plays level 0 (briefing confirmed, the rider chasing the offender) and a
# short first run counts what a frame draws; the bare program then draws the same numbers each frame: merged
# static boxes with the static chunks' triangles, as many single draws as the scene's single renderers with
# their mean triangle count, and PANELS labelled panels (default 10, about the mission HUD's draws).
set -euo pipefail
cd "$(dirname "$0")/.."

ROUNDS=${ROUNDS:-3}
FRAMES=${FRAMES:-600}
# The bare program at its best: panels first, then all text, as the engine's interface renderer does.
BASELINE_ARGS=${BASELINE_ARGS---group-text}
SCENE=${SCENE:-}
PANELS=${PANELS:-10}
ENGINE_ARGS=""

dotnet build -c Release -v q -nologo bench/RaylibBaseline/RaylibBaseline.csproj >/dev/null
dotnet build -c Release -v q -nologo bench/WindowBench/WindowBench.csproj >/dev/null

baseline=bench/RaylibBaseline/bin/Release/net10.0/CityPatrol.RaylibBaseline.dll
engine=bench/WindowBench/bin/Release/net10.0/CityPatrol.WindowBench.dll

export ROUNDS FRAMES BASELINE_ARGS SCENE PANELS ENGINE_ARGS baseline engine
xvfb-run -a -s "-screen 0 1280x720x24" bash -c '
set -euo pipefail
if [ -n "$SCENE" ]; then
  ENGINE_ARGS="--scene $SCENE"
  load=$(dotnet "$engine" $ENGINE_ARGS --frames 240 2>/dev/null | grep "^load")
  echo "engine $SCENE frame draws: $load"
  BASELINE_ARGS=$(echo "$load" | awk -v panels="$PANELS" "{
    for (i = 2; i <= NF; i++) { split(\$i, kv, \"=\"); v[kv[1]] = kv[2] }
    boxes = int((v[\"static_triangles\"] - 12) / 12 + 0.5); if (boxes < 0) boxes = 0
    draws = int(v[\"object_draws\"] + 0.5)
    tris = draws > 0 ? int(v[\"object_triangles\"] / draws + 0.5) : 12; if (tris < 12) tris = 12
    printf \"--group-text --boxes %d --moving %d --object-triangles %d --panels %d\", boxes, draws, tris, panels
  }")
  echo "bare program args: $BASELINE_ARGS"
fi
results=$(mktemp)
for round in $(seq 1 "$ROUNDS"); do
  b=$(dotnet "$baseline" --frames "$FRAMES" $BASELINE_ARGS | grep "^result")
  e=$(dotnet "$engine" $ENGINE_ARGS --frames "$FRAMES" 2>/dev/null | grep "^result")
  echo "round $round  bare:   $b"
  echo "round $round  engine: $e"
  echo "bare $b" >>"$results"
  echo "engine $e" >>"$results"
done
awk "
  function median(a, n,   i, j, t) {
    for (i = 2; i <= n; i++) { t = a[i]; for (j = i - 1; j >= 1 && a[j] > t; j--) a[j + 1] = a[j]; a[j + 1] = t }
    return n % 2 ? a[(n + 1) / 2] : (a[n / 2] + a[n / 2 + 1]) / 2
  }
  {
    for (i = 2; i <= NF; i++) { split(\$i, kv, \"=\"); v[\$1, kv[1], ++count[\$1, kv[1]]] = kv[2] }
  }
  END {
    for (p = 1; p <= 2; p++) {
      who = p == 1 ? \"bare\" : \"engine\"
      for (k = 1; k <= 2; k++) {
        key = k == 1 ? \"mean_ms\" : \"worst1_ms\"
        n = count[who, key]; delete a
        for (i = 1; i <= n; i++) a[i] = v[who, key, i]
        m[who, key] = median(a, n)
      }
    }
    printf \"median of %d rounds, %d frames each (ms):\n\", n, $FRAMES
    printf \"  bare raylib: mean %.2f  worst 1%% %.2f\n\", m[\"bare\", \"mean_ms\"], m[\"bare\", \"worst1_ms\"]
    printf \"  engine:      mean %.2f  worst 1%% %.2f\n\", m[\"engine\", \"mean_ms\"], m[\"engine\", \"worst1_ms\"]
    printf \"  ratio engine/bare: mean %.2fx  worst 1%% %.2fx\n\", m[\"engine\", \"mean_ms\"] / m[\"bare\", \"mean_ms\"], m[\"engine\", \"worst1_ms\"] / m[\"bare\", \"worst1_ms\"]
  }
" "$results"
rm -f "$results"
'
