#!/usr/bin/env bash
# Writes THIRD-PARTY-NOTICES.txt from the licence files of what the releases carry, as each package
# ships them, out of the NuGet packages folder (a restore of a release build fills it). Run it after
# changing a dependency's version, and commit the result.
set -euo pipefail
cd "$(dirname "$0")/.."
pkgs=${NUGET_PACKAGES:-$HOME/.nuget/packages}
ver() { sed -n "s:.*Include=\"$1\" Version=\"\([^\"]*\)\".*:\1:p" Directory.Packages.props; }
raylib_cs=$(ver Raylib-cs)
jitter=$(ver Jitter2)
# The runtime pack a self-contained build takes: the newest one restored for this SDK's major version.
runtime=$(ls "$pkgs/microsoft.netcore.app.runtime.linux-x64" | sort -V | tail -n 1)
for f in "$pkgs/jitter2/$jitter/LICENSE" "$pkgs/jitter2/$jitter/THIRD-PARTY-NOTICES.txt" \
         "$pkgs/raylib-cs/$raylib_cs/raylib-cs.nuspec" \
         "$pkgs/microsoft.netcore.app.runtime.linux-x64/$runtime/LICENSE.TXT" \
         "$pkgs/microsoft.netcore.app.runtime.linux-x64/$runtime/THIRD-PARTY-NOTICES.TXT"; do
  [ -f "$f" ] || { echo "notices.sh: $f is missing; run scripts/release.sh linux-x64 once to restore it" >&2; exit 1; }
done
grep -q '<license type="expression">Zlib</license>' "$pkgs/raylib-cs/$raylib_cs/raylib-cs.nuspec" \
  || { echo "notices.sh: Raylib-cs $raylib_cs no longer says its licence is Zlib: check it by hand" >&2; exit 1; }

zlib_text() {
  cat <<'TXT'
This software is provided 'as-is', without any express or implied
warranty.  In no event will the authors be held liable for any damages
arising from the use of this software.

Permission is granted to anyone to use this software for any purpose,
including commercial applications, and to alter it and redistribute it
freely, subject to the following restrictions:

1. The origin of this software must not be misrepresented; you must not
   claim that you wrote the original software. If you use this software
   in a product, an acknowledgment in the product documentation would be
   appreciated but is not required.
2. Altered source versions must be plainly marked as such, and must not be
   misrepresented as being the original software.
3. This notice may not be removed or altered from any source distribution.
TXT
}
section() { printf '\n\n%s\n%s\n\n' "$1" "$(printf '%*s' ${#1} '' | tr ' ' '=')"; }

{
  echo "RollRecall: third-party notices"
  echo
  echo "RollRecall's own licence is in LICENSE. A release of RollRecall carries the software below, each"
  echo "under its own licence, given here as its package ships it."

  section "raylib 5.5 (the native window, drawing, sound and input library, from the Raylib-cs $raylib_cs package)"
  echo "Copyright (c) 2013-2024 Ramon Santamaria (@raysan5)"
  echo "The package gives the licence as the expression Zlib and ships no licence file; the zlib licence:"
  echo
  zlib_text
  echo
  echo "raylib builds in parts of other projects (among them GLFW, miniaudio and stb) under licences of"
  echo "their own, all permissive; raylib's source names them."

  section "Raylib-cs $raylib_cs (the C# bindings to raylib)"
  echo "The package gives its licence as the expression Zlib and ships no licence file; the zlib licence:"
  echo
  zlib_text

  section "Jitter2 $jitter (physics): LICENSE"
  cat "$pkgs/jitter2/$jitter/LICENSE"
  section "Jitter2 $jitter: THIRD-PARTY-NOTICES.txt"
  cat "$pkgs/jitter2/$jitter/THIRD-PARTY-NOTICES.txt"

  section "DejaVu Sans and DejaVu Sans Bold (the game's fonts)"
  cat src/Engine.Raylib/Assets/DejaVu-LICENSE.txt

  section ".NET runtime $runtime (the runtime the game carries): LICENSE.TXT"
  cat "$pkgs/microsoft.netcore.app.runtime.linux-x64/$runtime/LICENSE.TXT"
  section ".NET runtime $runtime: THIRD-PARTY-NOTICES.TXT"
  cat "$pkgs/microsoft.netcore.app.runtime.linux-x64/$runtime/THIRD-PARTY-NOTICES.TXT"
} | tr -d '\r' > THIRD-PARTY-NOTICES.txt
echo "notices.sh: wrote THIRD-PARTY-NOTICES.txt ($(wc -c < THIRD-PARTY-NOTICES.txt) bytes)"
