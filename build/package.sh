#!/usr/bin/env bash
# Builds the packages a player installs, under dist/:
#   CityPatrol-<version>-linux-x64.tar.gz    a folder with the launcher, a menu entry, icons and the game
#   CityPatrol-<version>-win-x64.zip         a folder with CityPatrol.exe (the badge as its icon)
#   CityPatrol-<version>-osx-arm64.zip       "City Patrol.app" for Apple silicon
#   CityPatrol-<version>-osx-x64.zip         "City Patrol.app" for Intel Macs
# Each is the self-contained game compiled ahead of time for its system (one composite ReadyToRun image of the
# game and the runtime, as a Release build), so a player needs nothing else installed.
#
#   build/package.sh                  # all four
#   build/package.sh linux-x64        # only the ones named
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)
for rid in "${rids[@]}"; do
  case $rid in
    linux-x64 | win-x64 | osx-arm64 | osx-x64) ;;
    *) echo "package.sh: no package for '$rid' (linux-x64, win-x64, osx-arm64, osx-x64)" >&2; exit 2 ;;
  esac
done

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
version=$(dotnet msbuild src/App/App.csproj -nologo -getProperty:Version)
work=$root/dist/work
rm -rf "$work"
mkdir -p "$work" dist

# The icons, painted from the game's own badge.
dotnet run -c Release --project build/IconWriter -- "$work/icons" >/dev/null

# The player's README.txt: the common sections and those of the package's system.
player_readme() { # system file
  awk -v want="$1" -v version="$version" '
    /^\[(linux|windows|macos|all)\]$/ { section = substr($0, 2, length($0) - 2); next }
    section == "" || section == "all" || section == want {
      gsub(/@VERSION@/, version)
      # The underline as long as the title with its version.
      if ($0 ~ /^=+$/) { line = ""; while (length(line) < length(last)) line = line "="; $0 = line }
      print; last = $0
    }
  ' build/package/README.txt >"$2"
}

# The game for one system, published into a folder. Each system has its own build folders, as the Release
# build's keep no system name in their path.
publish() { # rid folder
  local extra=()
  [ "${1%%-*}" = win ] && extra+=(-p:PlayerPackageIcon="$work/icons/CityPatrol.ico")
  dotnet publish src/App/App.csproj -c Release -r "$1" -o "$2" -nologo -v q \
    -p:AppendRuntimeIdentifierToOutputPath=true -p:PlayerPackage=true "${extra[@]}" >"$work/publish-$1.log" 2>&1 ||
    { cat "$work/publish-$1.log" >&2; return 1; }
  # Symbols only help a debugger; the players' packages go without them.
  find "$2" -name '*.pdb' -delete
}

# A zip that keeps the executables' run bits (macOS needs them), in Python's standard library.
zip_folder() { # archive folder-inside-work
  (cd "$work/stage" && python3 - "$1" "$2" <<'PY'
import os, sys, zipfile
archive, top = sys.argv[1], sys.argv[2]
with zipfile.ZipFile(archive, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for folder, dirs, files in os.walk(top):
        dirs.sort()
        for name in sorted(files):
            z.write(os.path.join(folder, name))
PY
  )
}

for rid in "${rids[@]}"; do
  start=$SECONDS
  name=CityPatrol-$version-$rid
  rm -rf "$work/stage"
  mkdir -p "$work/stage"
  case $rid in
    linux-*)
      top=$work/stage/$name
      publish "$rid" "$top/game"
      install -m 755 build/package/city-patrol build/package/install-desktop-entry.sh "$top/"
      # The window's class is its first title, which names the version.
      sed "s/@VERSION@/$version/g" build/package/city-patrol.desktop >"$top/city-patrol.desktop"
      mkdir -p "$top/icons"
      cp "$work/icons/icon-256.png" "$top/icons/city-patrol-256.png"
      cp "$work/icons/icon-512.png" "$top/icons/city-patrol-512.png"
      cp assets/fonts/LICENSE-DejaVu.txt "$top/LICENSE-fonts.txt"
      player_readme linux "$top/README.txt"
      archive=$root/dist/$name.tar.gz
      tar -C "$work/stage" -czf "$archive" --owner=0 --group=0 "$name"
      ;;
    win-*)
      top=$work/stage/$name
      publish "$rid" "$top"
      cp assets/fonts/LICENSE-DejaVu.txt "$top/LICENSE-fonts.txt"
      player_readme windows "$top/README.txt"
      archive=$root/dist/$name.zip
      rm -f "$archive"
      zip_folder "$archive" "$name"
      ;;
    osx-*)
      top=$work/stage/$name
      app="$top/City Patrol.app"
      publish "$rid" "$app/Contents/MacOS"
      mkdir -p "$app/Contents/Resources"
      cp "$work/icons/CityPatrol.icns" "$app/Contents/Resources/CityPatrol.icns"
      sed "s/@VERSION@/$version/g" build/package/Info.plist >"$app/Contents/Info.plist"
      cp assets/fonts/LICENSE-DejaVu.txt "$top/LICENSE-fonts.txt"
      player_readme macos "$top/README.txt"
      archive=$root/dist/$name.zip
      rm -f "$archive"
      zip_folder "$archive" "$name"
      ;;
  esac
  size=$(du -k "$archive" | cut -f1)
  unpacked=$(du -sk "$top" | cut -f1)
  echo "dist/$(basename "$archive"): $((size / 1024)) MiB ($((unpacked / 1024)) MiB unpacked), built in $((SECONDS - start)) s"
done
rm -rf "$work"
