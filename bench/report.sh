#!/usr/bin/env bash
# Regenerates every figure of README's performance section and prints it as one markdown table, each row with
# the command that measures it alone. Takes about 20 minutes; run it on a quiet machine (other programs'
# load lands in the figures).
#
#   bench/report.sh             # everything
#   QUICK=1 bench/report.sh     # the engine benchmarks with fewer iterations (rougher, about 8 minutes)
set -euo pipefail
cd "$(dirname "$0")/.."

bench_project=bench/Benchmarks/CityPatrol.Benchmarks.csproj
job=${QUICK:+--job short}
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT

dotnet build -c Release -v q -nologo "$bench_project" >/dev/null

# BenchmarkDotNet: every class, then the markdown tables it writes.
dotnet run -c Release --no-build --project "$bench_project" -- --filter '*' ${job:-} --artifacts "$out/bdn" >"$out/bdn.log" 2>&1
rows=$(for f in "$out"/bdn/results/*-report-github.md; do
  class=$(basename "$f" | sed 's/^CityPatrol\.Benchmarks\.//; s/-report-github\.md$//')
  awk -v class="$class" -F'|' '
    /^\| *Method/ { for (i = 2; i < NF; i++) { h = $i; gsub(/ /, "", h); col[h] = i } ; next }
    /^\|[-: |]*$/ { next }
    /^\|/ && col["Mean"] {
      m = $col["Method"]; gsub(/^ +| +$/, "", m)
      mean = $col["Mean"]; gsub(/^ +| +$/, "", mean)
      alloc = col["Allocated"] ? $col["Allocated"] : "-"; gsub(/^ +| +$/, "", alloc)
      g0 = col["Gen0"] ? $col["Gen0"] : "-"; gsub(/^ +| +$/, "", g0)
      if (alloc == "-") alloc = "0 B"
      if (g0 == "-") g0 = "0"
      printf "| `%s.%s` | %s | %s (gen0 %s per 1,000) | `dotnet run -c Release --project bench/Benchmarks -- --filter %s*%s*%s` |\n", class, m, mean, alloc, g0, "\047", class, "\047"
    }' "$f"
done)

alloc=$(dotnet run -c Release --no-build --project "$bench_project" -- chase-alloc 3600 | head -n 1)
replay_alloc=$(dotnet run -c Release --no-build --project "$bench_project" -- replay-alloc 3600 | head -n 1)
# The first minute is a fresh process's: three processes, the first one's lines, then every run's max/median.
# Its second line is the next minute of the same ride, the code warm: the spread the ride's frames have anyway;
# its third a fixed loop of the median frame's length: the spread this machine gives identical work.
first_runs=$(for i in 1 2 3; do dotnet run -c Release --no-build --project "$bench_project" -- first-minute | sed -n 1,3p; done)
first_lines=$(echo "$first_runs" | grep '^first minute')
first_minute="$(echo "$first_lines" | head -n 1 | sed 's/^first minute, //'); max/median of 3 runs: $(echo "$first_lines" | sed -n 's/.*max\/median \([0-9.]*\).*/\1/p' | paste -sd ',' - | sed 's/,/, /g')"
next_lines=$(echo "$first_runs" | grep '^  the next')
next_minute="$(echo "$next_lines" | head -n 1 | sed 's/^  the next //'); max/median of 3 runs: $(echo "$next_lines" | sed -n 's/.*max\/median \([0-9.]*\).*/\1/p' | paste -sd ',' - | sed 's/,/, /g')"
fixed_lines=$(echo "$first_runs" | grep '^  a fixed workload')
fixed_work="$(echo "$fixed_lines" | head -n 1 | sed 's/^  a fixed workload of the median.s length, //'); max/median of 3 runs: $(echo "$fixed_lines" | sed -n 's/.*max\/median \([0-9.]*\).*/\1/p' | paste -sd ',' - | sed 's/,/, /g')"
scale=$(dotnet run -c Release --no-build --project "$bench_project" -- chase-scale 1800 | grep '^| [0-9]')
startup=$(bench/startup.sh | tail -n 1)
# The players' packages, rebuilt: their sizes, and the Linux one's start.
packages=$(build/package.sh | sed -n 's/^dist\/\(CityPatrol-[^:]*\): \(.*\), built in .*/\1|\2/p')
packaged=$(bench/startup.sh --package | tail -n 1)
loads=$(dotnet build -c Release -v q -nologo bench/WindowBench/WindowBench.csproj >/dev/null &&
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet bench/WindowBench/bin/Release/net10.0/CityPatrol.WindowBench.dll \
    --scene GamePlay --loads 4 2>/dev/null | grep '^load' | sed 's/ to the first frame//' | paste -sd ';' -)
pacing_out=$(bench/pacing.sh)
pacing=$(echo "$pacing_out" | grep '^mission chase')
pacing_first=$(echo "$pacing_out" | grep '^first [0-9]* s after Go!')
# The last three lines of the comparison: both medians and the ratio, on one line.
window_line() { tail -n 3 | sed 's/^ *//' | paste -sd ';' - | sed 's/;/; /g'; }
window=$(ROUNDS=5 bench/window-compare.sh | window_line)
window_gameplay=$(ROUNDS=7 SCENE=GamePlay bench/window-compare.sh | window_line)
# The ride's window frame against the city's size, and the processor time of still screens.
city_scale=$(bench/city-scale.sh | grep '^city ')
idle=$(bench/idle.sh)

echo "| figure | measured | command |"
echo "| --- | --- | --- |"
echo "$rows" | sed 's/^| `\([^`]*\)` | \(.*\) | \(.*\) | \(`.*`\) |$/| `\1` | \2, \3 | \4 |/'
echo "| warm chase, 3,600 headless frames | ${alloc} | \`dotnet run -c Release --project bench/Benchmarks -- chase-alloc 3600\` |"
echo "| the arrest replay recording a chase, 3,600 headless frames | ${replay_alloc} | \`dotnet run -c Release --project bench/Benchmarks -- replay-alloc 3600\` |"
echo "| first minute of a fresh process's first mission, headless (3,600 frames from Go!, cold code included) | ${first_minute} | \`dotnet run -c Release --project bench/Benchmarks -- first-minute\` |"
echo "| the minute after it in the same ride, headless (the code warm: the frames' own spread) | ${next_minute} | \`dotnet run -c Release --project bench/Benchmarks -- first-minute\` |"
echo "| a fixed arithmetic loop as long as that median frame, headless (identical work: the machine's own spread) | ${fixed_work} | \`dotnet run -c Release --project bench/Benchmarks -- first-minute\` |"
echo "$scale" | awk -F'|' '{ printf "| chase frame, city %s blocks, %s cars | median%s, p99%s, 2N/N%s | `dotnet run -c Release --project bench/Benchmarks -- chase-scale` |\n", $2, $3, $4, $5, $6 }'
echo "| start and first mission load (window, built Release game, cold process) | ${startup#median: } | \`bench/startup.sh\` |"
echo "| start and first mission load of the Linux package (its launcher, no .NET on PATH, cold process) | ${packaged#median: } | \`bench/startup.sh --package\` |"
echo "$packages" | awk -F'|' '{ printf "| package size, `%s` | %s | `build/package.sh` |\n", $1, $2 }'
echo "| mission loads in one process (window) | ${loads} | \`dotnet bench/WindowBench/bin/Release/net10.0/CityPatrol.WindowBench.dll --scene GamePlay --loads 4\` (under Xvfb) |"
echo "| frame pacing, 60 s chase at 60 fps (window) | ${pacing} | \`bench/pacing.sh\` |"
echo "| first minute after Go! in the window, fresh process (worst frame against the median) | ${pacing_first} | \`bench/pacing.sh\` |"
echo "| window frame, 3,000 boxes, 50 movers, 40 panels: engine vs bare raylib | ${window} | \`ROUNDS=5 bench/window-compare.sh\` |"
echo "| window frame, the mission chase: engine vs bare raylib replaying its recorded frames (same triangles and pixels) | ${window_gameplay} | \`ROUNDS=7 SCENE=GamePlay bench/window-compare.sh\` |"
echo "$city_scale" | sed 's/^city \([0-9]*\) blocks: \(.*\)$/| window frame, the mission chase in a city of \1 blocks | \2 | `bench\/city-scale.sh` |/'
echo "$idle" | awk '{ name = $1; $1 = ""; sub(/^ */, ""); printf "| processor time, %s (window) | %s | `bench/idle.sh` |\n", name, $0 }'
