#!/usr/bin/env bash
# Draws the game's icon (an orange cube on the lit road, on the evening sky of the game) and writes every
# size and format the releases use: PNGs for Linux and the window, an .ico for Windows, an .icns for macOS.
# The results are committed; run this only to change the artwork. Needs ImageMagick and python3.
set -euo pipefail
cd "$(dirname "$0")"
im=/usr/bin/convert
[ -x "$im" ] || im=convert
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

# On a 1024 px canvas. An isometric cell: half width 150, half height 87; a cube's side is 174 px high.
W=150 H=87 S=174
tile() { # centre x, centre y, top colour, side colour: a slab of road 44 px thick
  local x=$1 y=$2 top=$3 side=$4 t=44
  echo "fill '$side' polygon $((x-W)),$y $x,$((y+H)) $((x+W)),$y $((x+W)),$((y+t)) $x,$((y+H+t)) $((x-W)),$((y+t))"
  echo "fill '$top' polygon $x,$((y-H)) $((x+W)),$y $x,$((y+H)) $((x-W)),$y"
}
cube() { # centre of the bottom face
  local x=$1 y=$2
  echo "fill '#C85A12' polygon $x,$((y+H)) $((x+W)),$y $((x+W)),$((y-S)) $x,$((y+H-S))"
  echo "fill '#E97B1F' polygon $((x-W)),$y $x,$((y+H)) $x,$((y+H-S)) $((x-W)),$((y-S))"
  echo "fill '#FFA53A' polygon $x,$((y-H-S)) $((x+W)),$((y-S)) $x,$((y+H-S)) $((x-W)),$((y-S))"
}
{
  tile 590 433 '#3E4A57' '#2A333D'
  tile 290 607 '#3E4A57' '#2A333D'
  tile 440 520 '#FFD45C' '#C9962A'
  tile 590 607 '#FFD45C' '#C9962A'
  tile 740 694 '#FFE7A0' '#C9A24A'
  tile 440 694 '#3E4A57' '#2A333D'
  cube 440 520
} > "$tmp/scene.mvg"

"$im" -size 1024x1024 gradient:'#1C2B3B'-'#5C6672' "$tmp/sky.png"
"$im" -size 1024x1024 xc:none -fill white -draw "roundrectangle 40,40 983,983 190,190" "$tmp/mask.png"
"$im" "$tmp/sky.png" -draw "$(tr '\n' ' ' < "$tmp/scene.mvg")" "$tmp/mask.png" -alpha off -compose CopyOpacity -composite "$tmp/icon-1024.png"

for s in 16 32 48 64 128 256 512; do
  "$im" "$tmp/icon-1024.png" -filter Lanczos -resize ${s}x${s} -strip "PNG32:$tmp/icon-$s.png"
done
cp "$tmp/icon-256.png" rollrecall-256.png
cp "$tmp/icon-64.png" rollrecall-64.png

# An .ico and an .icns both hold PNG pictures (Windows reads them from Vista on, macOS from 10.7 on).
python3 - "$tmp" <<'PY'
import struct, sys
tmp = sys.argv[1]
sizes = [16, 32, 48, 64, 128, 256]
pngs = [open(f"{tmp}/icon-{s}.png", "rb").read() for s in sizes]
head = struct.pack("<HHH", 0, 1, len(sizes))
offset = 6 + 16 * len(sizes)
for s, data in zip(sizes, pngs):
    head += struct.pack("<BBBBHHII", s % 256, s % 256, 0, 0, 1, 32, len(data), offset)
    offset += len(data)
open("rollrecall.ico", "wb").write(head + b"".join(pngs))

entries = [(b"icp4", 16), (b"icp5", 32), (b"icp6", 64), (b"ic07", 128), (b"ic08", 256), (b"ic09", 512), (b"ic10", 1024)]
body = b""
for kind, size in entries:
    data = open(f"{tmp}/icon-{size}.png", "rb").read()
    body += kind + struct.pack(">I", len(data) + 8) + data
open("rollrecall.icns", "wb").write(b"icns" + struct.pack(">I", len(body) + 8) + body)
PY
ls -l rollrecall-256.png rollrecall-64.png rollrecall.ico rollrecall.icns
