#!/usr/bin/env bash
# The packages as a player gets them: builds all four (build/package.sh), checks each one's layout, then unpacks
# the Linux one into an empty folder and starts it from another folder with no .NET on PATH and no DOTNET_ROOT,
# under a virtual screen with a fresh data folder, to a screenshot of the title and a clean exit.
set -euo pipefail
cd "$(dirname "$0")/.."

start=$SECONDS
build/package.sh
echo "smoke test: the four packages built in $((SECONDS - start)) s"
version=$(dotnet msbuild src/App/App.csproj -nologo -getProperty:Version)
python3 build/check_package.py layout dist/CityPatrol-"$version"-{linux-x64.tar.gz,win-x64.zip,osx-arm64.zip,osx-x64.zip}

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$work/unpacked" "$work/elsewhere" "$work/bin" "$work/home"
tar -C "$work/unpacked" -xzf "dist/CityPatrol-$version-linux-x64.tar.gz"
# What the launcher itself calls, and nothing else: no dotnet to be found.
for tool in sh readlink dirname; do ln -s "$(command -v "$tool")" "$work/bin/$tool"; done
if PATH=$work/bin command -v dotnet >/dev/null; then
  echo "smoke test: dotnet is still on the trimmed PATH" >&2
  exit 1
fi

launcher=$work/unpacked/CityPatrol-$version-linux-x64/city-patrol
status=0
# While the game runs, the window's title and icon are read off the virtual screen (where xprop is installed).
(cd "$work/elsewhere" && timeout 120 xvfb-run -a -s "-screen 0 1280x720x24" bash -c '
  env -u DOTNET_ROOT -u DOTNET_ROOT_X64 -u DOTNET_HOST_PATH PATH="$1/bin" HOME="$1/home" XDG_DATA_HOME="$1/data" \
    "$2" --screenshot "$1/title.png" --after 5 >"$1/out.txt" 2>"$1/err.txt" &
  game=$!
  if command -v xprop >/dev/null && command -v xwininfo >/dev/null; then
    for _ in $(seq 1 100); do
      window=$(xwininfo -root -children 2>/dev/null | awk "/\"City Patrol/ { print \$1; exit }")
      [ -n "$window" ] && break
      sleep 0.1
    done
    sleep 1
    if [ -n "$window" ]; then
      { xprop -id "$window" -notype WM_NAME; xprop -id "$window" -notype 32c _NET_WM_ICON | cut -c1-60; } >"$1/window.txt"
    fi
  fi
  wait $game' _ "$work" "$launcher") || status=$?
cat "$work/out.txt"
problem() {
  echo "smoke test: $1" >&2
  echo "--- errors" >&2
  cat "$work/err.txt" >&2
  exit 1
}
[ "$status" -eq 0 ] || problem "the packaged game exited with $status"
[ -s "$work/err.txt" ] && problem "the packaged game wrote errors"
grep -q "^\[info\] City Patrol $version starting; data folder $work/data/CityPatrol$" "$work/out.txt" ||
  problem "the log does not open with the version and the fresh data folder"
grep -q '^\[info\] City Patrol closed\.$' "$work/out.txt" || problem "the game did not close cleanly"
grep -q '^\[error\]' "$work/out.txt" && problem "the log has errors"
# Without a sound card the one warning says so; with one there is none.
warnings=$(grep -c '^\[warning\]' "$work/out.txt" || true)
if [ "$warnings" -gt 1 ] || { [ "$warnings" -eq 1 ] && ! grep -q '^\[warning\] Audio: ' "$work/out.txt"; }; then
  problem "the log should have at most the one warning about sound"
fi
[ -f "$work/data/CityPatrol/prefs.db" ] || problem "nothing was saved in the fresh data folder"
if [ -f "$work/window.txt" ]; then
  cat "$work/window.txt"
  grep -q "^WM_NAME = \"City Patrol $version\"" "$work/window.txt" || problem "the window's title does not name the version"
  grep -q '^_NET_WM_ICON = 256, 256, ' "$work/window.txt" || problem "the window has no 256-pixel icon"
else
  echo "smoke test: xprop is not installed; the window's title and icon are not checked"
fi
python3 build/check_package.py title "$work/title.png"
echo "smoke test: passed in $((SECONDS - start)) s"
