#!/usr/bin/env bash
# Frame pacing of the real mission in the window: a chase of level 0 held to 60 frames a second for 60 s
# (3,600 frames after a warm-up), in a virtual screen. Prints the median and 99th-percentile frame and their
# ratio (target: p99/median at most 1.5), and the worst frame of the first minute after Go! (the warm-up
# included: a fresh process's first calls land there) against that minute's median (target: at most 2).
# Every frame is 1/60 s of game time, so every run rides the same route past the same views and runs compare;
# the slowest two seconds of the ride are printed with where they fall. Machine load from other programs
# shows up here: run it on a quiet machine.
#
#   bench/pacing.sh
#   FRAMES=1800 CAP=0 bench/pacing.sh     # 1,800 frames as fast as they go
set -euo pipefail
cd "$(dirname "$0")/.."

FRAMES=${FRAMES:-3600}
CAP=${CAP:-60}
dotnet build -c Release -v q -nologo bench/WindowBench/WindowBench.csproj >/dev/null
engine=bench/WindowBench/bin/Release/net10.0/CityPatrol.WindowBench.dll
out=$(xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$engine" --scene GamePlay --frames "$FRAMES" --warmup 120 --cap "$CAP" --fixed-step 2>/dev/null)
line=$(echo "$out" | grep '^result')
first=$(echo "$out" | grep '^firstminute')
median=$(echo "$line" | sed -n 's/.*median_ms=\([0-9.]*\).*/\1/p')
p99=$(echo "$line" | sed -n 's/.*p99_ms=\([0-9.]*\).*/\1/p')
fm_median=$(echo "$first" | sed -n 's/.*median_ms=\([0-9.]*\).*/\1/p')
fm_max=$(echo "$first" | sed -n 's/.*max_ms=\([0-9.]*\).*/\1/p')
fm_seconds=$(echo "$first" | sed -n 's/.*seconds=\([0-9.]*\).*/\1/p')
# The first minute's worst frames as the benchmark lists them, then the two summary lines (pacing, first minute).
echo "$out" | grep '^first minute' | sed 's/^first minute/  first minute/' || true
slow=$(echo "$out" | grep '^slowest')
slow_from=$(echo "$slow" | sed -n 's/.*slowest from=\([0-9]*\).*/\1/p')
slow_mean=$(echo "$slow" | sed -n 's/.*slowest from=[0-9]* mean_ms=\([0-9.]*\).*/\1/p')
awk -v f="$slow_from" -v m="$slow_mean" 'BEGIN {
  printf "  slowest two seconds of the ride: %.0f to %.0f s after Go!, mean %.2f ms a frame\n", (120 + f) / 60, (120 + f + 120) / 60, m }'
awk -v m="$median" -v p="$p99" -v n="$FRAMES" -v c="$CAP" 'BEGIN {
  printf "mission chase, %d frames (cap %s fps): median %.2f ms, p99 %.2f ms, p99/median %.2f\n", n, c, m, p, p / m }'
awk -v fm="$fm_median" -v fx="$fm_max" -v fs="$fm_seconds" -v c="$CAP" 'BEGIN {
  printf "first %.0f s after Go! (cap %s fps, fresh process): median %.2f ms, max %.2f ms, max/median %.2f\n", fs, c, fm, fx, fx / fm }'
