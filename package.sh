#!/usr/bin/env bash
# Builds the download packages of Cake Studio: for each platform a self-contained, precompiled (ReadyToRun)
# single folder with the game, the .NET runtime, the content folder, the native libraries and a short readme,
# archived under dist/ (tar.gz for Linux and macOS, zip for Windows). The Linux package also carries a
# .desktop entry and the icon; the Windows program carries the icon and its manifest; on macOS the game is an
# application bundle (CakeStudio.app: program and libraries in Contents/MacOS, content and icon in
# Contents/Resources). Needs only the .NET SDK; the runtime packs restore like any other package.
#   ./package.sh                 all three: linux-x64, win-x64, osx-arm64
#   ./package.sh linux-x64       only the ones named
set -euo pipefail
cd "$(dirname "$0")"

version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/Game/Game.csproj | head -1)"
[ -n "$version" ] || { echo "package.sh: no <Version> in src/Game/Game.csproj" >&2; exit 1; }
if [ $# -gt 0 ]; then rids=("$@"); else rids=(linux-x64 win-x64 osx-arm64); fi

stage="dist/stage"
rm -rf "$stage"
mkdir -p "$stage"

# The icon comes from the game itself, drawn in code (see src/Game/Content/CakeIcon.cs).
dotnet build src/Game -c Release -nologo -v quiet -clp:NoSummary
icon="$stage/cakestudio.png"
dotnet src/Game/bin/Release/net10.0/CakeStudio.dll --write-icon "$icon"
dotnet src/Game/bin/Release/net10.0/CakeStudio.dll --write-icon "$stage/CakeStudio.ico"
dotnet src/Game/bin/Release/net10.0/CakeStudio.dll --write-icon "$stage/CakeStudio.icns"

for rid in "${rids[@]}"; do
  case "$rid" in
    linux-*) natives="libraylib.so libSkiaSharp.so libHarfBuzzSharp.so"; exe=CakeStudio; archive=tar ;;
    osx-*)   natives="libraylib.dylib libSkiaSharp.dylib libHarfBuzzSharp.dylib"; exe=CakeStudio; archive=tar ;;
    win-*)   natives="raylib.dll libSkiaSharp.dll libHarfBuzzSharp.dll"; exe=CakeStudio.exe; archive=zip ;;
    *) echo "package.sh: unknown platform '$rid' (linux-x64, win-x64, osx-arm64 ...)" >&2; exit 2 ;;
  esac
  name="CakeStudio-$version-$rid"
  out="$stage/$name"
  # Where the program goes: the package folder itself, or the bundle's Contents/MacOS on macOS.
  bin="$out"
  extra=()
  case "$rid" in
    osx-*) bin="$out/CakeStudio.app/Contents/MacOS" ;;
    win-*) extra=("-p:ApplicationIcon=$PWD/$stage/CakeStudio.ico") ;;
  esac
  echo "package.sh: $name"
  if ! dotnet publish src/Game -c Release -nologo -v quiet -r "$rid" --self-contained true \
      -p:PublishReadyToRun=true -p:DebugType=none -p:DebugSymbols=false "${extra[@]}" -o "$bin"; then
    echo "package.sh: publishing for $rid failed (is the runtime pack Microsoft.NETCore.App.Runtime.$rid in the package source?)" >&2
    exit 1
  fi
  # Native libraries bring their debug symbols along (over 100 MB on Windows); players need none.
  find "$out" -name '*.pdb' -delete
  for need in "$exe" $natives content/Levels; do
    [ -e "$bin/$need" ] || { echo "package.sh: $name lacks $need" >&2; exit 1; }
  done

  sed -e "s/@VERSION@/$version/g" -e "s/@PLATFORM@/$rid/g" packaging/README.txt > "$out/README.txt"
  case "$rid" in
    linux-*)
      cp "$icon" "$out/cakestudio.png"
      cp packaging/linux/cakestudio.desktop "$out/cakestudio.desktop"
      cp packaging/linux/install-desktop-entry.sh "$out/install-desktop-entry.sh"
      chmod +x "$out/$exe" "$out/install-desktop-entry.sh"
      ;;
    osx-*)
      # Code in Contents/MacOS, data in Contents/Resources: signing (even the ad-hoc signing an unsigned download
      # needs on Apple silicon) treats everything in MacOS as code.
      contents="$out/CakeStudio.app/Contents"
      mkdir -p "$contents/Resources"
      mv "$bin/content" "$contents/Resources/content"
      cp "$stage/CakeStudio.icns" "$contents/Resources/CakeStudio.icns"
      sed -e "s/@VERSION@/$version/g" packaging/macos/Info.plist > "$contents/Info.plist"
      printf 'APPL????' > "$contents/PkgInfo"
      chmod +x "$bin/$exe"
      for need in Info.plist PkgInfo MacOS/CakeStudio Resources/CakeStudio.icns Resources/content/Levels; do
        [ -e "$contents/$need" ] || { echo "package.sh: $name lacks CakeStudio.app/Contents/$need" >&2; exit 1; }
      done
      ;;
  esac

  rm -f "dist/$name.tar.gz" "dist/$name.zip"
  if [ "$archive" = tar ]; then
    tar -C "$stage" -czf "dist/$name.tar.gz" "$name"
  else
    (cd "$stage" && zip -qr -9 "../$name.zip" "$name")
  fi
done

rm -rf "$stage"
(cd dist && sha256sum CakeStudio-"$version"-*.* > SHA256SUMS)
echo "package.sh: done"
ls -l dist
