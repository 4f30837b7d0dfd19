#!/usr/bin/env bash
# Builds the player archives into artifacts/, each holding everything the game needs (no .NET on the
# player's machine):
#   PumpWash-VERSION-linux-x64.tar.gz   compiled ahead of time to native code
#   PumpWash-VERSION-win-x64.zip        self-contained, trimmed, precompiled (ReadyToRun)
#   PumpWash-VERSION-osx-arm64.tar.gz   the same for macOS on Apple silicon, as PumpWash.app
# Any compiler, trimming or AOT warning fails the release.
set -euo pipefail
cd "$(dirname "$0")/.."
. build/native-tools.sh

version=${1:-}
if ! [[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z.-]+)?$ ]]; then
  echo "usage: build/release.sh VERSION   (such as 1.2.0 or 1.2.0-rc.1)" >&2
  exit 2
fi
ensure_native_tools

out=artifacts
stage=$out/stage
mkdir -p "$out"
rm -rf "$stage"
stamp=(-p:Version="$version")
tool() { dotnet run --file build/release-tool.cs -- "$@"; }
# macOS and Linux keep the executable bits; owner and dates are the same for every build.
tarball() { tar -C "$stage" --owner=0 --group=0 --numeric-owner -czf "$out/$1.tar.gz" "$1"; }

linux=PumpWash-$version-linux-x64
echo "Linux x64, native..."
publish_native "$stage/$linux" "$out/$linux.log" "${stamp[@]}"
tool icon 256 "$stage/$linux/pumpwash.png"
cp build/pumpwash.desktop build/install-desktop-entry.sh "$stage/$linux/"
# The archive must hold a build that starts and says what it is.
said=$("$stage/$linux/PumpWash.Desktop" --version)
if [ "$said" != "PumpWash $version (native, Release)" ]; then
  echo "The native build says \"$said\" instead of its version" >&2
  exit 1
fi
tarball "$linux"

# Cross-OS native compilation is not possible, so these run on the bundled runtime; trimming is safe
# since the analysers above see all the code, and ReadyToRun spares most of the start-up JIT.
jit=(--self-contained -p:PublishAot=false -p:PublishTrimmed=true -p:PublishReadyToRun=true "${stamp[@]}")

windows=PumpWash-$version-win-x64
echo "Windows x64, self-contained..."
tool ico "$stage/pumpwash.ico"
publish_game "$stage/$windows" "$out/$windows.log" win-x64 "${jit[@]}" -p:ApplicationIcon="$PWD/$stage/pumpwash.ico"
cp "$stage/$linux/pumpwash.png" "$stage/$windows/"
tool zip "$stage/$windows" "$out/$windows.zip"

mac=PumpWash-$version-osx-arm64
app=$stage/$mac/PumpWash.app/Contents
echo "macOS arm64, self-contained..."
publish_game "$app/MacOS" "$out/$mac.log" osx-arm64 "${jit[@]}"
mkdir -p "$app/Resources"
tool icns "$app/Resources/pumpwash.icns"
sed -e "s/@SHORT_VERSION@/${version%%-*}/" -e "s/@VERSION@/$version/" build/Info.plist >"$app/Info.plist"
tarball "$mac"

# Each archive must carry its own window library, or the game cannot open a window there.
check() {
  if [ ! -e "$stage/$1/$2" ]; then
    echo "$1 lacks $2" >&2
    exit 1
  fi
}
check "$linux" PumpWash.Desktop; check "$linux" libraylib.so
check "$windows" PumpWash.Desktop.exe; check "$windows" raylib.dll; check "$windows" coreclr.dll
check "$mac" PumpWash.app/Contents/MacOS/PumpWash.Desktop; check "$mac" PumpWash.app/Contents/MacOS/libraylib.dylib
check "$mac" PumpWash.app/Contents/MacOS/libcoreclr.dylib; check "$mac" PumpWash.app/Contents/Resources/pumpwash.icns

rm -rf "$stage"
ls -l "$out"/PumpWash-"$version"-*.{tar.gz,zip}
