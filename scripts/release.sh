#!/usr/bin/env bash
# Builds the downloadable releases into dist/ (or $RELEASE_DIST): one archive per platform, each with
# the game's own runtime (self-contained), its code compiled ahead (ReadyToRun), trimmed, and what the
# platform expects around it (see the README's release section).
#
#   scripts/release.sh                      all five: linux-x64 linux-arm64 win-x64 osx-x64 osx-arm64
#   scripts/release.sh linux-x64 win-x64    just these
#
# Linux: RollRecall-<version>-<rid>.tar.gz; Windows and macOS: RollRecall-<version>-<rid>.zip. Each unpacks
# into one folder of the same name. Nothing outside dist/ and a temporary folder is written: the build
# keeps its own intermediate files, so a run never disturbs (nor is disturbed by) the working tree's build.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD

all=(linux-x64 linux-arm64 win-x64 osx-x64 osx-arm64)
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=("${all[@]}")
for rid in "${rids[@]}"; do
  case " ${all[*]} " in
    *" $rid "*) ;;
    *) echo "release.sh: unknown platform '$rid' (one of: ${all[*]})" >&2; exit 2 ;;
  esac
done
for tool in dotnet tar zip; do
  command -v "$tool" >/dev/null 2>&1 || { echo "release.sh: $tool is needed and not on PATH" >&2; exit 1; }
done

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
[ -n "$version" ] || { echo "release.sh: no <Version> in Directory.Build.props" >&2; exit 1; }
dist=${RELEASE_DIST:-$root/dist}
mkdir -p "$dist"
dist=$(cd "$dist" && pwd)
work=$(mktemp -d "${TMPDIR:-/tmp}/rollrecall-release.XXXXXX")
trap 'rm -rf "$work"' EXIT

# Fills in the version and platform in a text file of assets/release.
# A line holding only @NOTE@ is replaced by the text in $note (or dropped when there is none).
fill() { # template, destination, rid
  : > "$work/note"
  [ -n "${note:-}" ] && printf '%s\n' "$note" > "$work/note"
  sed -e "s|@VERSION@|$version|g" -e "s|@BUNDLE_VERSION@|${version%%-*}|g" -e "s|@RID@|$3|g" \
      -e "s|@MAC_CPU@|${mac_cpu:-}|" -e "/^@NOTE@\$/{r $work/note" -e 'd;}' "$1" > "$2"
}

notices() { # destination folder
  cp LICENSE "$1/LICENSE"
  cp THIRD-PARTY-NOTICES.txt "$1/THIRD-PARTY-NOTICES.txt"
}

for rid in "${rids[@]}"; do
  name="RollRecall-$version-$rid"
  out="$work/publish/$rid"
  echo "== $name"
  # The native raylib library rides inside the single file on Linux and Windows (unpacked once, at the
  # first start); in the macOS bundle it sits beside the executable, where macOS expects a bundle's code.
  case "$rid" in osx-*) inside=false ;; *) inside=true ;; esac
  start=$SECONDS
  dotnet publish src/App/App.csproj -c Release -r "$rid" --self-contained true --nologo -v quiet \
    --artifacts-path "$work/build" -o "$out" \
    -p:PublishTrimmed=true -p:PublishReadyToRun=true -p:PublishSingleFile=true \
    -p:IncludeNativeLibrariesForSelfExtract=$inside -p:DebugType=none -p:GenerateDocumentationFile=false
  stage="$work/stage/$name"
  mkdir -p "$stage"
  case "$rid" in
    linux-*)
      note=""
      [ "$rid" = linux-arm64 ] && note="
This build does not carry raylib, the window library: no 64-bit Arm Linux build of it comes with the
bindings the game uses. Install raylib 5.5 from your distribution (libraylib.so on the library path)
or put libraylib.so beside the executable; without it the game says so and exits."
      cp "$out/RollRecall" "$out/appsettings.json" "$stage/"
      cp assets/release/linux/rollrecall.desktop "$stage/"
      for size in 256 64; do
        mkdir -p "$stage/icons/hicolor/${size}x${size}/apps"
        cp "assets/icon/rollrecall-$size.png" "$stage/icons/hicolor/${size}x${size}/apps/rollrecall.png"
      done
      fill assets/release/linux/INSTALL.txt "$stage/INSTALL.txt" "$rid"
      notices "$stage"
      chmod 755 "$stage/RollRecall"
      archive="$dist/$name.tar.gz"
      rm -f "$archive"
      tar -C "$work/stage" --owner=0 --group=0 --numeric-owner -czf "$archive" "$name"
      ;;
    win-*)
      cp "$out/RollRecall.exe" "$out/appsettings.json" "$stage/"
      fill assets/release/windows/README.txt "$stage/README.txt" "$rid"
      notices "$stage"
      archive="$dist/$name.zip"
      rm -f "$archive"
      (cd "$work/stage" && zip -q -r -X "$archive" "$name")
      ;;
    osx-*)
      case "$rid" in osx-arm64) mac_cpu="This build is for Macs with Apple silicon (M1 and later)." ;;
                     *) mac_cpu="This build is for Macs with an Intel processor." ;; esac
      app="$stage/RollRecall.app/Contents"
      mkdir -p "$app/MacOS" "$app/Resources"
      cp "$out/RollRecall" "$out/libraylib.dylib" "$out/appsettings.json" "$app/MacOS/"
      chmod 755 "$app/MacOS/RollRecall"
      fill assets/release/macos/Info.plist "$app/Info.plist" "$rid"
      printf 'APPL????' > "$app/PkgInfo"
      cp assets/icon/rollrecall.icns "$app/Resources/"
      fill assets/release/macos/README.txt "$stage/README.txt" "$rid"
      notices "$stage"
      archive="$dist/$name.zip"
      rm -f "$archive"
      (cd "$work/stage" && zip -q -r -X -y "$archive" "$name")
      ;;
  esac
  echo "   $(basename "$archive"): $(du -k "$archive" | cut -f1) KB packed, $(du -sk "$stage" | cut -f1) KB unpacked, $((SECONDS - start)) s"
done
echo "release.sh: archives in $dist"
