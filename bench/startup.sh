#!/usr/bin/env bash
# How long a player waits, measured on the built Release game in a virtual screen: from the program's start to
# its first frame, and from the load of the mission scene being asked for to its first frame on screen (the
# game logs both). Each run starts a fresh process (a cold start: nothing compiled yet) with a fresh data folder;
# prints every run and the medians.
#
#   bench/startup.sh            # 5 runs
#   RUNS=9 bench/startup.sh
#   bench/startup.sh --package  # the same, of the Linux package (built by build/package.sh when missing),
#                               # unpacked and started through its launcher with no .NET on PATH
set -euo pipefail
cd "$(dirname "$0")/.."

RUNS=${RUNS:-5}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
if [ "${1:-}" = --package ]; then
  version=$(dotnet msbuild src/App/App.csproj -nologo -getProperty:Version)
  archive=dist/CityPatrol-$version-linux-x64.tar.gz
  [ -f "$archive" ] || build/package.sh linux-x64 >/dev/null
  tar -C "$work" -xzf "$archive"
  mkdir "$work/bin"
  for tool in sh readlink dirname; do ln -s "$(command -v "$tool")" "$work/bin/$tool"; done
  game=(env -u DOTNET_ROOT PATH="$work/bin" "$work/CityPatrol-$version-linux-x64/city-patrol")
else
  dotnet build -c Release -v q -nologo src/App/App.csproj >/dev/null
  game=(dotnet src/App/bin/Release/net10.0/CityPatrol.dll)
fi

first=()
mission=()
for run in $(seq 1 "$RUNS"); do
  out=$(xvfb-run -a -s "-screen 0 1280x720x24" "${game[@]}" --data-dir "$work/data-$run" --level 0 \
    --screenshot "$work/shot-$run.png" --after 3 2>/dev/null)
  f=$(echo "$out" | sed -n 's/.*First frame drawn \([0-9]*\) ms.*/\1/p' | head -n 1)
  m=$(echo "$out" | sed -n 's/.*Scene "GamePlay" on screen \([0-9]*\) ms.*/\1/p' | head -n 1)
  echo "run $run: first frame ${f:-?} ms after start, mission on screen ${m:-?} ms after its load was asked for"
  first+=("${f:-0}")
  mission+=("${m:-0}")
done

median() { printf '%s\n' "$@" | sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }
echo "median: first frame $(median "${first[@]}") ms, mission on screen $(median "${mission[@]}") ms"
