#!/usr/bin/env bash
# Checks the release archives as a player and a packager would meet them (CI runs it after release/build.sh):
# - the menu entry and the metainfo pass their validators;
# - the Linux archive, unpacked into an empty folder, runs with no .NET on PATH under Xvfb: a first start answered
#   into the menu, and level 1 driven by the autopilot, each with a screenshot that is not blank; pointed at no
#   content it refuses to start with exit code 4;
# - the Windows and macOS archives each hold the game, its native raylib library and its icon.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
out=$root/release/out
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
fail() { echo "check: $*" >&2; exit 1; }
one() { # the one archive of a target in release/out
  local found=("$out"/rival-roads-*-"$1".$2)
  [ ${#found[@]} -eq 1 ] && [ -f "${found[0]}" ] || fail "expected one $1 archive in $out, found: ${found[*]}"
  echo "${found[0]}"
}

echo "check: desktop files"
desktop-file-validate "$root/release/linux/org.rivalroads.RivalRoads.desktop"
appstreamcli validate --no-net "$root/release/linux/org.rivalroads.RivalRoads.metainfo.xml" >/dev/null \
  || { appstreamcli validate --no-net "$root/release/linux/org.rivalroads.RivalRoads.metainfo.xml"; fail "metainfo"; }

echo "check: linux-x64"
linux=$(one linux-x64 tar.gz)
mkdir -p "$work/unpacked" "$work/no-tools"
tar -C "$work/unpacked" -xzf "$linux"
game=$(echo "$work"/unpacked/rival-roads-*-linux-x64)
for f in rival-roads libraylib.so content/vehicles.json icons/rival-roads-512.png org.rivalroads.RivalRoads.desktop \
         org.rivalroads.RivalRoads.metainfo.xml rival-roads.6 install.sh LICENSE THIRD-PARTY-NOTICES.txt; do
  [ -e "$game/$f" ] || fail "the Linux archive has no $f"
done
printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' > "$work/asound.conf"
# The player's machine: no .NET, nothing on PATH, a fresh home; only the display and the null sound device.
player() {
  env -i HOME="$work/home" PATH="$work/no-tools" DISPLAY="${DISPLAY:-}" ${XAUTHORITY:+XAUTHORITY="$XAUTHORITY"} \
    ALSA_CONFIG_PATH="$work/asound.conf" "$game/rival-roads" "$@"
}
version=$(player --version)
echo "check: $version"
[[ $version == "Rival Roads "* ]] || fail "--version printed '$version'"
# --help: one blank line between its parts, ending on where the files go.
help=$(player --help)
grep -q '^exit codes:' <<<"$help" || fail "--help has no exit codes"
[[ $(tail -1 <<<"$help") == "files: saves in "* ]] || fail "--help does not end with where the files go"
awk 'prev == "" && $0 == "" { bad = 1 } { prev = $0 } END { exit bad }' <<<"$help" || fail "--help has two blank lines in a row"

screenshot_ok() {
  local shot=$1 spread colours
  test -s "$shot" || fail "$shot: no screenshot was written"
  spread=$(convert "$shot" -colorspace Gray -format '%[fx:standard_deviation]' info:)
  colours=$(convert "$shot" -format '%k' info:)
  echo "check: $(basename "$shot"): grey spread $spread, $colours colours"
  awk -v s="$spread" -v c="$colours" 'BEGIN { exit !(s > 0.02 && c > 16) }' || fail "$shot is one flat colour"
}

# One virtual screen for every run.
exec 3>"$work/display"
Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp -noreset >/dev/null 2>&1 &
xvfb=$!
exec 3>&-
trap 'kill $xvfb 2>/dev/null; rm -rf "$work"' EXIT
for _ in $(seq 1 50); do [ -s "$work/display" ] && break; sleep 0.1; done
export DISPLAY=":$(head -1 "$work/display")"

# A first start: the consent question, answered with Enter, then the menu. The delayed call that leads from one to
# the other is found by name, which only works if trimming kept it.
menu_run() {
  player --data-dir "$work/data-menu" --frames 900 --screenshot "$work/menu.png" > "$work/menu.log" 2>&1 &
  local pid=$! win=""
  for _ in $(seq 1 100); do
    win=$(xdotool search --onlyvisible --name "^Rival Roads$" 2>/dev/null | head -1) && [ -n "$win" ] && break
    sleep 0.2
  done
  [ -n "$win" ] || { cat "$work/menu.log"; fail "no window appeared"; }
  # Enter answers the question (no); held a moment, as a player's press is. Tried again should the first press land
  # before the question took the keys.
  for _ in 1 2 3; do
    sleep 2
    xdotool windowfocus "$win" 2>/dev/null || true
    xdotool keydown Return; sleep 0.15; xdotool keyup Return
    sleep 1
    grep -q 'Setting User Consent' "$work/menu.log" && break
  done
  wait "$pid" || { cat "$work/menu.log"; fail "the first start exited with $?"; }
}
menu_run
grep -q 'scene "Main_Menu": first frame drawn' "$work/menu.log" || { tail -20 "$work/menu.log"; fail "the first start never reached the menu"; }
if grep -q '^\[error\]' "$work/menu.log"; then grep '^\[error\]' "$work/menu.log"; fail "the first start logged errors"; fi
screenshot_ok "$work/menu.png"

player --data-dir "$work/data-level" --frames 300 --level 1 --autopilot --screenshot "$work/level.png" > "$work/level.log" 2>&1 \
  || { tail -20 "$work/level.log"; fail "the level run failed"; }
grep -q 'scene "Level1": first frame drawn' "$work/level.log" || { tail -20 "$work/level.log"; fail "level 1 never drew"; }
screenshot_ok "$work/level.png"
[ -s "$work/home/.local/state/rival-roads/rival-roads.log" ] || fail "no log file under ~/.local/state/rival-roads"

set +e
player --content "$work/nowhere" --frames 10 2> "$work/content.err"
status=$?
set -e
[ $status -eq 4 ] || fail "with no content the game exited with $status, not 4"
grep -q "the game's content is missing" "$work/content.err" || fail "with no content the game did not say so: $(cat "$work/content.err")"
echo "check: no content: exit 4, '$(head -c 80 "$work/content.err")…'"
[ -z "${CHECK_SHOTS:-}" ] || cp "$work/menu.png" "$work/level.png" "$CHECK_SHOTS/"

echo "check: win-x64"
win=$(one win-x64 zip)
listing=$(unzip -Z1 "$win")
grep -q '/rival-roads.exe$' <<<"$listing" || fail "the Windows archive has no rival-roads.exe"
grep -q '/raylib.dll$' <<<"$listing" || fail "the Windows archive has no raylib.dll"
grep -q '/content/vehicles.json$' <<<"$listing" || fail "the Windows archive has no content"
unzip -q -j "$win" '*/rival-roads.exe' -d "$work/win"
info=$(python3 "$root/release/pe-info.py" "$work/win/rival-roads.exe")
grep -q '^subsystem: gui' <<<"$info" || fail "the Windows program would open a console: $info"
grep -q '^icons: [1-9]' <<<"$info" || fail "the Windows program has no icon: $info"
grep -q '^ProductName: Rival Roads' <<<"$info" || fail "the Windows program has no version information: $info"
echo "check: $(tr '\n' ';' <<<"$info")"

for t in osx-x64 osx-arm64; do
  echo "check: $t"
  mac=$(one "$t" zip)
  rm -rf "$work/mac" && mkdir "$work/mac" && unzip -q "$mac" -d "$work/mac"
  app=$(echo "$work"/mac/*/"Rival Roads.app")
  [ -x "$app/Contents/MacOS/rival-roads" ] || fail "$t: no runnable Contents/MacOS/rival-roads"
  [ -s "$app/Contents/Resources/rival-roads.icns" ] || fail "$t: no icon in Contents/Resources"
  [ -f "$app/Contents/Resources/content/vehicles.json" ] || fail "$t: no content in Contents/Resources"
  grep -q '<string>rival-roads.icns</string>' "$app/Contents/Info.plist" || fail "$t: Info.plist names no icon"
  arch=${t#osx-}; [ "$arch" = x64 ] && arch=x86_64
  file "$app/Contents/MacOS/libraylib.dylib" | grep -q "Mach-O 64-bit.*$arch" || fail "$t: no $arch raylib library"
  file "$app/Contents/MacOS/rival-roads" | grep -q "Mach-O 64-bit.*$arch" || fail "$t: the program is not for $arch"
done
echo "check: the release archives passed"
