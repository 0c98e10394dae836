#!/usr/bin/env bash
# Starts the Windows package under wine on a virtual screen and checks what a Windows player meets: the game
# unpacked under a folder with spaces and a non-ASCII name, a user whose profile folder is "Zoë Smith, Jr",
# the data folder in %APPDATA%, logs, one copy per data folder, the fonts from the Windows font folders (and the warning when a script has
# none), pictures in several languages, an F12 screenshot, sound, the window's place kept on quitting and a
# gallery picture handed to the system's viewer.
# A developer's check, not part of ./test.sh (CI has no wine). Needs wine (64-bit), Xvfb, xdotool and unzip;
# as root it installs them. Uses the newest dist/CakeStudio-*-win-x64.zip (./package.sh win-x64 makes it).
#   packaging/check-windows.sh [OUTDIR]     pictures and logs land in OUTDIR (default /tmp/cakestudio-wine)
set -uo pipefail
cd "$(dirname "$0")/.."

out="$(realpath -m "${1:-/tmp/cakestudio-wine}")"
zip="$(ls -t dist/CakeStudio-*-win-x64.zip 2>/dev/null | head -1)"
[ -n "$zip" ] || { echo "check-windows: no dist/CakeStudio-*-win-x64.zip; run ./package.sh win-x64 first" >&2; exit 2; }
need=()
for tool in wine Xvfb xdotool unzip import; do command -v "$tool" >/dev/null || need+=("$tool"); done
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ]; then apt-get install -y -q wine wine64 xvfb xdotool unzip imagemagick >/dev/null
  else echo "check-windows: missing ${need[*]}; run: sudo apt-get install wine wine64 xvfb xdotool unzip imagemagick" >&2; exit 2; fi
fi

rm -rf "$out"; mkdir -p "$out"
export WINEPREFIX="$out/prefix" WINEDEBUG=-all
# mshtml: no browser engine download prompt. The runtime's write-xor-execute code mappings crash under
# wine 8 (an internal runtime error in a finalizer a few seconds in); on Windows the default stays.
export WINEDLLOVERRIDES="mshtml=" DOTNET_EnableWriteXorExecute=0
failed=0
fail() { echo "check-windows: FAIL: $*"; failed=1; }
pass() { echo "check-windows: ok: $*"; }

# One virtual screen for the whole check: wine keeps its server (and so its display) between runs.
# Xvfb picks a free display number itself and tells it on a file descriptor.
Xvfb -displayfd 3 -screen 0 1280x1024x24 3>"$out/display" >/dev/null 2>&1 &
xvfb=$!
trap 'wineserver -k >/dev/null 2>&1; kill $xvfb 2>/dev/null' EXIT
for _ in $(seq 50); do [ -s "$out/display" ] && break; sleep 0.2; done
[ -s "$out/display" ] || { echo "check-windows: Xvfb did not start" >&2; exit 2; }
export DISPLAY=":$(head -1 "$out/display")"
wineboot -i >"$out/wineboot.log" 2>&1
drive="$WINEPREFIX/drive_c"
user='Zoë Smith, Jr'
profile="C:\\users\\$user"
# The user's folders, as Windows finds them (the known-folder registry keys).
for key in 'User Shell Folders' 'Shell Folders'; do
  wine reg add "HKCU\\Software\\Microsoft\\Windows\\CurrentVersion\\Explorer\\$key" /v AppData /t REG_SZ /d "$profile\\AppData\\Roaming" /f >/dev/null 2>&1
  wine reg add "HKCU\\Software\\Microsoft\\Windows\\CurrentVersion\\Explorer\\$key" /v 'Local AppData' /t REG_SZ /d "$profile\\AppData\\Local" /f >/dev/null 2>&1
done
mkdir -p "$drive/users/$user/AppData/Roaming" "$drive/users/$user/AppData/Local"
data="$drive/users/$user/AppData/Roaming/CakeStudio"

game="$drive/Program Files/Cake Studio ë"
mkdir -p "$game"
unzip -q "$zip" -d "$game"
cd "$game"/CakeStudio-*-win-x64 || exit 1
exe=CakeStudio.exe

v="$(wine "$exe" --version 2>&1 | tr -d '\r')"
[[ "$v" == "Cake Studio "* ]] && pass "--version: $v" || fail "--version printed '$v'"

wine "$exe" --headless --autoplay 1 --bot correct --ads instant >"$out/autoplay.log" 2>&1
rc=$?
grep -q '^level 1 match' "$out/autoplay.log" && [ $rc = 0 ] && pass "autoplay: $(grep '^level 1' "$out/autoplay.log" | tr -d '\r')" \
  || fail "autoplay exit $rc: $(tail -3 "$out/autoplay.log")"
[ -f "$data/save.dat" ] && pass "progress saved in %APPDATA%\\CakeStudio ($data)" || fail "no save.dat in $data"
ls "$data"/logs/run-*.log >/dev/null 2>&1 && pass "run log: $(ls "$data"/logs | head -1)" || fail "no run log in $data/logs"

# One copy of the game per data folder: a second start says so and exits 1.
wine "$exe" --headless --frames 200000 >"$out/first-copy.log" 2>&1 &
first=$!
sleep 8
wine "$exe" --headless --frames 10 >"$out/second-copy.log" 2>&1
rc=$?
[ $rc = 1 ] && grep -q 'already running' "$out/second-copy.log" && pass "second copy: $(head -1 "$out/second-copy.log" | tr -d '\r')" \
  || fail "second copy on the same data folder: exit $rc, $(head -2 "$out/second-copy.log")"
kill "$first" 2>/dev/null; wineserver -k >/dev/null 2>&1; sleep 2

# No Windows fonts in a fresh prefix: the game must say so and still draw (the built-in font, '?' for Thai).
wine "$exe" --lang th --frames 120 --screenshot "C:\\users\\$user\\no-fonts.png" >"$out/no-fonts.log" 2>&1
grep -q 'No regular TrueType font found' "$out/no-fonts.log" && pass "no font: warned, built-in font used" || fail "no warning without fonts"
grep -q "No font for script 'th'.*Settings" "$out/no-fonts.log" && pass "no Thai font: one warning with the Windows hint" || fail "no Thai-font warning with a Windows hint"
cp "$drive/users/$user/no-fonts.png" "$out/" 2>/dev/null || fail "no picture without fonts"

# Fonts a player installed for themselves land in %LOCALAPPDATA%\Microsoft\Windows\Fonts.
fonts="$drive/users/$user/AppData/Local/Microsoft/Windows/Fonts"
mkdir -p "$fonts"
for f in /usr/share/fonts/truetype/noto/NotoSans-Regular.ttf /usr/share/fonts/truetype/noto/NotoSans-Bold.ttf \
         /usr/share/fonts/truetype/noto/NotoSansThai-Regular.ttf /usr/share/fonts/truetype/noto/NotoSansArabic-Regular.ttf \
         /usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc; do
  [ -f "$f" ] && cp "$f" "$fonts/" || echo "check-windows: note: $f missing here (apt-get install fonts-noto-core fonts-noto-cjk)"
done
for lang in en ar th ja ko zh-Hans; do
  wine "$exe" --lang "$lang" --frames 150 --screenshot "C:\\users\\$user\\home-$lang.png" >"$out/home-$lang.log" 2>&1
  if cp "$drive/users/$user/home-$lang.png" "$out/" 2>/dev/null && ! grep -q 'WARN\|ERROR' "$out/home-$lang.log"; then pass "picture in $lang: $out/home-$lang.png"
  else fail "picture in $lang: $(grep 'WARN\|ERROR' "$out/home-$lang.log" | head -2)"; fi
done

echo 'pcm.!default { type null }' > "$out/alsa-null.conf"
# A played window: F12 saves a screenshot; closing the window (taskkill asks it to close, as the close button
# does) quits and keeps the window's place in window.json.
ALSA_CONFIG_PATH="/usr/share/alsa/alsa.conf:$out/alsa-null.conf" wine "$exe" >"$out/window.log" 2>&1 &
sleep 25
xdotool key F12; sleep 3
ls "$data"/Screenshots/*.png >/dev/null 2>&1 && pass "F12: $(ls "$data"/Screenshots | head -1)" || fail "F12 wrote no picture to $data/Screenshots"
cp "$data"/Screenshots/*.png "$out/" 2>/dev/null
wine taskkill /im "$exe" >/dev/null 2>&1; sleep 8
[ -f "$data/window.json" ] && pass "window.json: $(tr -d '\n' < "$data/window.json")" || fail "no window.json after quitting"

# Sound: ALSA's null device stands in for a sound card; the sounds load from the unpacked folder.
grep -q 'Sound device opened' "$out/window.log" && ! grep -q 'could not be decoded' "$out/window.log" \
  && pass "sound device opened, no sound failed to load" || fail "sound: $(grep -a 'Sound\|sound' "$out/window.log" | head -2)"

# The gallery hands a picture to the system's viewer. The bot plays three more levels (the gallery opens
# after level 2); .png opens through winebrowser, and a stand-in xdg-open on this side notes what it got.
wine "$exe" --headless --autoplay 3 --bot correct --ads instant >"$out/autoplay3.log" 2>&1
wine reg add 'HKCR\.png' /ve /d pngfile /f >/dev/null 2>&1
wine reg add 'HKCR\pngfile\shell\open\command' /ve /d 'winebrowser "%1"' /f >/dev/null 2>&1
mkdir -p "$out/bin"
printf '#!/bin/sh\nprintf "%%s\\n" "$#" "$@" > "%s/opened.txt"\n' "$out" > "$out/bin/xdg-open"
chmod +x "$out/bin/xdg-open"
PATH="$out/bin:$PATH" wine "$exe" >"$out/gallery.log" 2>&1 &
sleep 25
read -r wx wy ww < <(sed -n 's/.*"x":\(-\?[0-9]*\),"y":\(-\?[0-9]*\),"width":\([0-9]*\).*/\1 \2 \3/p' "$data/window.json")
# Where in a 540-wide window (the first window is fitted to the screen, so scale): the "Cakes" side button,
# then the first card's magnifier.
at() { xdotool mousemove $((wx + $1 * ww / 540)) $((wy + $2 * ww / 540)) click 1; sleep 4; }
at 50 394
import -window root "$out/gallery.png" 2>/dev/null
at 234 357
if [ -f "$out/opened.txt" ] && [ "$(head -1 "$out/opened.txt")" = 1 ] && grep -q 'Zo%C3%AB%20Smith,%20Jr/AppData/Roaming/CakeStudio/.*\.png' "$out/opened.txt"; then
  pass "gallery picture handed over as one argument: $(sed -n 2p "$out/opened.txt")"
else fail "gallery picture not opened ($(cat "$out/opened.txt" 2>/dev/null | tr '\n' ' '); see $out/gallery.png)"; fi
wine taskkill /im "$exe" >/dev/null 2>&1; sleep 5

cp -r "$data/logs" "$out/data-logs" 2>/dev/null
[ $failed = 0 ] && echo "check-windows: all passed; pictures and logs in $out" || echo "check-windows: some checks failed; see $out"
exit $failed
