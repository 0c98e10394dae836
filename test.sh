#!/usr/bin/env bash
# Runs every test of Cake Studio: builds, runs the unit tests (window tests under a virtual screen),
# then runs each sandbox demo for a few frames and fails on any warning or error in its log.
set -euo pipefail
cd "$(dirname "$0")"

need_pkgs=()
command -v xvfb-run >/dev/null 2>&1 || need_pkgs+=(xvfb xauth)
[ -e /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so ] || [ -e /usr/lib/aarch64-linux-gnu/dri/swrast_dri.so ] || need_pkgs+=(libgl1-mesa-dri)
ldconfig -p 2>/dev/null | grep -q libGL.so.1 || need_pkgs+=(libgl1)
ldconfig -p 2>/dev/null | grep -q libasound.so.2 || need_pkgs+=(libasound2)
# The font list is read once: grep -q ending a pipe early would fail the pipe under pipefail.
fonts="$(fc-list 2>/dev/null || true)"
grep -qi "DejaVuSans.ttf" <<<"$fonts" || need_pkgs+=(fonts-dejavu-core fontconfig)
# Thai, Arabic, Korean, Chinese and Japanese interface texts.
grep -qi "NotoSansThai" <<<"$fonts" || need_pkgs+=(fonts-noto-core)
grep -qi "NotoSansCJK" <<<"$fonts" || need_pkgs+=(fonts-noto-cjk)
if [ ${#need_pkgs[@]} -gt 0 ]; then
  if [ "$(id -u)" = "0" ]; then
    echo "test.sh: installing ${need_pkgs[*]}"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >/dev/null
    apt-get install -y -qq --no-install-recommends "${need_pkgs[@]}" >/dev/null
  else
    echo "test.sh: please install: sudo apt-get install ${need_pkgs[*]}" >&2
    exit 1
  fi
fi

export LIBGL_ALWAYS_SOFTWARE=1
dotnet build CakeStudio.sln -c Release -nologo -v quiet

xvfb-run -a -s "-screen 0 1280x1024x24" \
  dotnet test CakeStudio.sln -c Release --no-build -nologo -v quiet

# Sandboxes: each runs in a real window for a few frames; any warning or error fails the run.
game=(dotnet src/Game/bin/Release/net10.0/CakeStudio.dll)
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT

# Level files: every fault of every file, each naming the file and the field.
if ! "${game[@]}" --check-levels; then
  echo "level check: faults in the level files"; exit 1
fi
failed=0
while IFS=$'\t' read -r name _; do
  [ -n "$name" ] || continue
  log="$tmp/demo-$name.log"
  if ! xvfb-run -a -s "-screen 0 1280x1024x24" "${game[@]}" --demo "$name" --frames 30 --data-dir "$tmp/data-$name" >"$log" 2>&1; then
    echo "demo $name: exited with an error"; cat "$log"; failed=1; continue
  fi
  if grep -E "^\[(WARN|ERROR)\]|WARNING:|ERROR:" "$log" | grep -v "ALSA" >/dev/null; then
    echo "demo $name: warnings or errors in its log"; cat "$log"; failed=1; continue
  fi
  echo "demo $name: ok"
done < <("${game[@]}" --list-demos)
[ $failed -eq 0 ] || exit 1
echo "test.sh: all passed"
