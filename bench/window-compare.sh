#!/usr/bin/env bash
# Frame time of the engine's window against the bare raylib program on the same workload (3000 static
# boxes, 50 moving boxes, 40 labelled panels, 1280x720, vsync off), both in one virtual screen, run in
# turn (which goes first alternates by round) so machine load hits both alike. Prints each run, then the medians and the engine/bare ratio.
#
#   bench/window-compare.sh                 # 3 rounds of 600 frames each
#   ROUNDS=5 FRAMES=900 bench/window-compare.sh
#   BASELINE_ARGS="" bench/window-compare.sh   # bare program drawing text interleaved with the panels
#   SCENE=GamePlay bench/window-compare.sh      # the real mission scene against the bare program replaying it
#
# With SCENE=GamePlay the engine plays level 0 (briefing confirmed, the rider chasing the offender), every frame
# 1/60 s of game time (--fixed-step) so that every run draws the same frames, once with --record, writing every
# frame's draws (the merged static chunks and their bounds once, then per frame the camera passes, the single
# draws with their meshes, transforms and colours, the interface's batches and text lines). The bare program
# replays that file with plain raylib (--replay): the same meshes uploaded once, a DrawMesh per static chunk
# inside the same frustum, the mini-map pass into a render texture, the same interface calls. Both draw the
# same triangles and pixels each frame; the timed engine runs do not record. The bare program samples the
# textures the way the engine does (mipmapped and trilinear where the engine made mipmaps, bilinear elsewhere), and
# both measure the frames after the first WARMUP (540: past the once-only controls card).
set -euo pipefail
cd "$(dirname "$0")/.."

ROUNDS=${ROUNDS:-3}
FRAMES=${FRAMES:-600}
# The bare program at its best: panels first, then all text, as the engine's interface renderer does.
BASELINE_ARGS=${BASELINE_ARGS---group-text}
SCENE=${SCENE:-}
# With SCENE: frames drawn before the measured ones (9 s of the ride, past the controls card).
WARMUP=${WARMUP:-540}
ENGINE_ARGS=""

dotnet build -c Release -v q -nologo bench/RaylibBaseline/RaylibBaseline.csproj >/dev/null
dotnet build -c Release -v q -nologo bench/WindowBench/WindowBench.csproj >/dev/null

baseline=bench/RaylibBaseline/bin/Release/net10.0/CityPatrol.RaylibBaseline.dll
engine=bench/WindowBench/bin/Release/net10.0/CityPatrol.WindowBench.dll

export ROUNDS FRAMES BASELINE_ARGS SCENE ENGINE_ARGS WARMUP baseline engine
xvfb-run -a -s "-screen 0 1280x720x24" bash -c '
set -euo pipefail
if [ -n "$SCENE" ]; then
  # The once-only controls card is up for the first 8 s of the ride: the measured frames start after it.
  ENGINE_ARGS="--scene $SCENE --fixed-step --warmup $WARMUP"
  recording=$(mktemp --suffix=.frames)
  trap "rm -f \"$recording\"" EXIT
  dotnet "$engine" $ENGINE_ARGS --frames "$FRAMES" --record "$recording" 2>/dev/null | grep "^load\|^recorded" | sed "s/^/engine $SCENE: /"
  BASELINE_ARGS="--replay $recording --warmup $WARMUP"
fi
results=$(mktemp)
for round in $(seq 1 "$ROUNDS"); do
  # Odd rounds run the bare program first, even rounds the engine, so a drift in the load of the machine hits both alike.
  if [ $((round % 2)) -eq 1 ]; then
    bare_out=$(dotnet "$baseline" --frames "$FRAMES" $BASELINE_ARGS)
    engine_out=$(dotnet "$engine" $ENGINE_ARGS --frames "$FRAMES" 2>/dev/null)
  else
    engine_out=$(dotnet "$engine" $ENGINE_ARGS --frames "$FRAMES" 2>/dev/null)
    bare_out=$(dotnet "$baseline" --frames "$FRAMES" $BASELINE_ARGS)
  fi
  b=$(echo "$bare_out" | grep "^result")
  e=$(echo "$engine_out" | grep "^result")
  if [ -n "$SCENE" ]; then
    echo "round $round  bare drew:   $(echo "$bare_out" | grep -o "a frame: [0-9]* triangles")"
    echo "round $round  engine drew: $(echo "$engine_out" | grep "^load" | sed "s/^load //")"
  fi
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
