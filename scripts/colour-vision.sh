#!/usr/bin/env bash
# Shows a screenshot as a person with a dichromacy sees it, to check that the game reads without
# colour: scripts/colour-vision.sh protanopia|deuteranopia|tritanopia IN.png OUT.png
#
# The matrices are the severity-1.0 ones of Machado, Oliveira and Fernandes, "A Physiologically-based
# Model for Simulation of Color Vision Deficiency", IEEE TVCG 15(6), 2009, applied to linear RGB;
# tests/Game.Tests/board/ColourVision.cs uses the same ones for the palette's contrast test.
# Needs ImageMagick's convert. A tool for developers: not part of the game.
set -euo pipefail
if [ $# -ne 3 ]; then
    echo "usage: $0 protanopia|deuteranopia|tritanopia IN.png OUT.png" >&2
    exit 2
fi
case "$1" in
    protanopia) m="0.152286 1.052583 -0.204868  0.114503 0.786281 0.099216  -0.003882 -0.048116 1.051998" ;;
    deuteranopia) m="0.367322 0.860646 -0.227968  0.280085 0.672501 0.047413  -0.011820 0.042940 0.968881" ;;
    tritanopia) m="1.255528 -0.076749 -0.178779  -0.078411 0.930809 0.147602  0.004733 0.691367 0.303900" ;;
    *) echo "$0: unknown sight '$1' (protanopia, deuteranopia or tritanopia)" >&2; exit 2 ;;
esac
command -v convert >/dev/null || { echo "$0: needs ImageMagick (convert)" >&2; exit 3; }
# -colorspace RGB decodes sRGB to linear light; the matrix works there; sRGB encodes the result again.
convert "$2" -colorspace RGB -color-matrix "$m" -colorspace sRGB "$3"
