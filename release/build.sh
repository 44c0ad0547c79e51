#!/usr/bin/env bash
# Builds the game's releases into release/out/:
#   release/build.sh [TARGET...]     TARGET: linux-x64, win-x64, osx-x64, osx-arm64 (none: all four)
# linux-x64   rival-roads-VERSION-linux-x64.tar.gz: compiled ahead of time, with content, icons, menu entry,
#             metainfo, man page and a per-user installer
# win-x64     rival-roads-VERSION-win-x64.zip: one windowed .exe (ReadyToRun, runtime included) beside raylib.dll
# osx-*       rival-roads-VERSION-osx-*.zip: an unsigned "Rival Roads.app"
# The version is the latest git tag vX.Y.Z, with the commits since it as a pre-release.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
out=$root/release/out
all=(linux-x64 win-x64 osx-x64 osx-arm64)
targets=("$@")
[ ${#targets[@]} -gt 0 ] || targets=("${all[@]}")
for t in "${targets[@]}"; do
  case " ${all[*]} " in *" $t "*) ;; *) echo "build: unknown target '$t' (one of: ${all[*]})" >&2; exit 2 ;; esac
done

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"
cd "$root"

version=$(dotnet msbuild src/Desktop -restore -t:MinVer -getProperty:MinVerVersion -nologo 2>&1 | tail -1 | tr -d '[:space:]') || version=""
[[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+ ]] || { echo "build: could not work out the version from the git tags: $version" >&2; exit 1; }
short=${version%%[-+]*}
echo "build: Rival Roads $version for ${targets[*]}"

echo "build: icons"
dotnet run --project release/IconMaker -c Release -v q -- "$work/icons" >/dev/null

# What every archive carries beside the game: the licence, and the notices of what ships inside it.
dotnet_root=$(dirname "$(readlink -f "$(command -v dotnet)")")
jitter=$(dirname "$(find "${NUGET_PACKAGES:-$HOME/.nuget/packages}/jitter2" -name jitter2.nuspec | sort | tail -1)")
notices() {
  {
    cat "$root/THIRD-PARTY-NOTICES.md"
    printf '\n\n## Jitter2: licence\n\n'; cat "$jitter/LICENSE"
    [ -f "$jitter/THIRD-PARTY-NOTICES.txt" ] && { printf '\n\n## Jitter2: its notices\n\n'; cat "$jitter/THIRD-PARTY-NOTICES.txt"; }
    printf '\n\n## .NET runtime: licence\n\n'; cat "$dotnet_root/LICENSE.txt"
    printf '\n\n## .NET runtime: its notices\n\n'; cat "$dotnet_root/ThirdPartyNotices.txt"
  } > "$1/THIRD-PARTY-NOTICES.txt"
  cp "$root/LICENSE" "$1/LICENSE"
}

publish() { # RID OUTPUT EXTRA...
  local rid=$1 dir=$2; shift 2
  dotnet publish src/Desktop -c Release -r "$rid" --self-contained -o "$dir" -v q -nologo \
    -p:DebugType=none -p:DebugSymbols=false -p:MinVerVersionOverride="$version" "$@"
  rm -f "$dir"/*.pdb "$dir"/*.dbg
}

zip_folder() { # FOLDER ARCHIVE: the folder itself at the top of the zip, file modes kept
  (cd "$(dirname "$1")" && rm -f "$2" && zip -q -r -y -X "$2" "$(basename "$1")")
}

for t in "${targets[@]}"; do
  name=rival-roads-$version-$t
  echo "build: $t"
  rm -f "$out"/rival-roads-*-"$t".tar.gz "$out"/rival-roads-*-"$t".zip # an older version's archive of this target
  case $t in
    linux-x64)
      dir=$work/$name
      publish linux-x64 "$dir" -p:PublishAot=true -p:StripSymbols=true
      mkdir -p "$dir/icons"
      cp "$work"/icons/rival-roads-*.png "$dir/icons/"
      cp release/linux/org.rivalroads.RivalRoads.desktop release/linux/org.rivalroads.RivalRoads.metainfo.xml release/linux/install.sh "$dir/"
      sed "s/@VERSION@/$version/" release/linux/rival-roads.6 > "$dir/rival-roads.6"
      notices "$dir"
      tar -C "$work" --owner=0 --group=0 --numeric-owner -czf "$out/$name.tar.gz" "$name"
      ;;
    win-x64)
      dir=$work/$name
      publish win-x64 "$dir" -p:PublishTrimmed=true -p:PublishSingleFile=true -p:PublishReadyToRun=true -p:GameIconFile="$work/icons/rival-roads.ico"
      notices "$dir"
      zip_folder "$dir" "$out/$name.zip"
      ;;
    osx-x64|osx-arm64)
      app=$work/$name/Rival\ Roads.app
      publish "$t" "$app/Contents/MacOS" -p:PublishTrimmed=true -p:PublishReadyToRun=true
      mkdir -p "$app/Contents/Resources"
      mv "$app/Contents/MacOS/content" "$app/Contents/Resources/content"
      cp "$work/icons/rival-roads.icns" "$app/Contents/Resources/"
      sed -e "s/@VERSION@/$version/" -e "s/@SHORT_VERSION@/$short/" -e "s/@MIN_MACOS@/14.0/" release/macos/Info.plist > "$app/Contents/Info.plist"
      printf 'APPL????' > "$app/Contents/PkgInfo"
      notices "$work/$name"
      zip_folder "$work/$name" "$out/$name.zip"
      ;;
  esac
  ls -l "$out/$name".* | awk '{ printf "build: %s, %.1f MB\n", $NF, $5 / 1048576 }'
done
