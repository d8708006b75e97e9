#!/usr/bin/env bash
# Processor time the window spends on screens where little or nothing moves: the title, the menu (its city
# orbits), a paused mission (its popup open) and a mission whose window is in the background (another window
# has the focus, so the game pauses too). Each runs in a virtual screen of its own with the game's own
# settings (vsync asked for, which this virtual screen ignores); after SETTLE seconds the game's process and
# the X server are sampled for MEASURE seconds more. Prints cores used (processor seconds per second) for each.
#
#   bench/idle.sh                     # this worktree's Release build
#   GAME=/path/to/CityPatrol bench/idle.sh
#   CASES='title paused' bench/idle.sh
# Needs xdotool (Debian package) for the paused and background cases.
set -euo pipefail
cd "$(dirname "$0")/.."
SETTLE=${SETTLE:-6}
MEASURE=${MEASURE:-10}
if [ -z "${GAME:-}" ]; then
  dotnet build -c Release -v q -nologo src/App/App.csproj >/dev/null
  GAME=src/App/bin/Release/net10.0/CityPatrol
fi
GAME=$(readlink -f "$GAME")
ticks=$(getconf CLK_TCK)

press() { DISPLAY=":$1" xdotool keydown "$2"; sleep 0.2; DISPLAY=":$1" xdotool keyup "$2"; }

# A data folder where the advertising consent question was answered once ("No, thanks", the key's start), as a
# returning player's is: the question would otherwise come up over every scene of a fresh folder.
prepared=$(mktemp -d)
prepare() {
  local display=$(( 90 + RANDOM % 400 ))
  Xvfb ":$display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
  local xvfb=$!
  sleep 0.5
  DISPLAY=":$display" "$GAME" --scene Level --data-dir "$prepared" >/dev/null 2>&1 &
  local game=$!
  sleep 5
  press "$display" Return
  sleep 2
  kill $game 2>/dev/null || true
  wait $game 2>/dev/null || true
  kill $xvfb 2>/dev/null || true
  wait $xvfb 2>/dev/null || true
}
prepare

cpu_of() { awk '{ print $14 + $15 }' "/proc/$1/stat" 2>/dev/null || echo 0; }

# One case: $1 name, $2 scene, $3 what to do once settled (none, pause, background).
run_case() {
  local name=$1 scene=$2 action=$3 data other=
  data=$(mktemp -d)
  cp -r "$prepared/." "$data/"
  local display=$(( 90 + RANDOM % 400 ))
  Xvfb ":$display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
  local xvfb=$!
  sleep 0.5
  DISPLAY=":$display" "$GAME" --scene "$scene" --data-dir "$data" >/dev/null 2>&1 &
  local game=$!
  sleep "$SETTLE"
  case "$action" in
    # Keys held for a fifth of a second, as a finger does (a press and release between two frames is not seen):
    # Go! on the briefing, a few seconds of riding, then P.
    pause) press "$display" space; sleep 3; press "$display" p; sleep 1 ;;
    background) DISPLAY=":$display" xlogo -geometry 200x200+10+10 >/dev/null 2>&1 &
                other=$!
                sleep 1
                DISPLAY=":$display" xdotool search --class xlogo windowfocus 2>/dev/null || true
                sleep 1 ;;
  esac
  local g0 x0 g1 x1
  g0=$(cpu_of $game); x0=$(cpu_of $xvfb)
  sleep "$MEASURE"
  g1=$(cpu_of $game); x1=$(cpu_of $xvfb)
  kill $game 2>/dev/null || true
  wait $game 2>/dev/null || true
  [ -n "$other" ] && kill "$other" 2>/dev/null || true
  kill $xvfb 2>/dev/null || true
  wait $xvfb 2>/dev/null || true
  rm -rf "$data"
  awk -v n="$name" -v g=$((g1 - g0)) -v x=$((x1 - x0)) -v t="$ticks" -v s="$MEASURE" 'BEGIN {
    printf "%-18s game %.2f cores, X server %.2f cores\n", n, g / t / s, x / t / s }'
}

trap 'rm -rf "$prepared"' EXIT
for c in ${CASES:-title menu paused background}; do
  case $c in
    title) run_case title Level none ;;
    menu) run_case menu Menu none ;;
    paused) run_case paused-mission GamePlay pause ;;
    background) run_case background-mission GamePlay background ;;
  esac
done
