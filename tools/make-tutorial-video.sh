#!/bin/sh
# Records the tutorial video that the app ships (src/PlxBoard/assets/video/tutorial.mp4): the app itself plays
# tools/tutorial-play.txt in a window (under xvfb-run without a display) at a fixed step, a screenshot every
# 4 frames (15 a second at 60 steps a second), and ffmpeg joins the pictures into a small H.264 file.
# Usage: tools/make-tutorial-video.sh [OUT.mp4]   (build first: dotnet build PlxBoard.slnx)
set -eu
root=$(cd "$(dirname "$0")/.." && pwd)
out=${1:-$root/src/PlxBoard/assets/video/tutorial.mp4}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# every wait becomes 4-frame pieces ending in a screenshot; every other step is followed by one
awk -v dir="$work" '
  function shot() { printf "screenshot %s/shot%05d.png\n", dir, n++ }
  /^#/ || NF == 0 { next }
  $1 == "wait" { for (i = 0; i < $2; i += 4) { print "wait 3"; shot() } next }
  { print; shot() }
' "$root/tools/tutorial-play.txt" > "$work/script.txt"
frames=$(( $(grep -c '' "$work/script.txt") * 3 + 40 ))

run="dotnet $root/src/PlxBoard/bin/Debug/net10.0/PlxBoard.dll --size 1280x720 --fixed-dt 0.0166667 \
  --data $work/data --script $work/script.txt --frames $frames"
if [ -z "${DISPLAY:-}" ]; then
  xvfb-run -a -s "-screen 0 1600x900x24" $run
else
  $run
fi

ffmpeg -nostdin -v error -y -framerate 15 -i "$work/shot%05d.png" -vf scale=640:360 -c:v libx264 -preset veryslow \
  -crf 30 -pix_fmt yuv420p -movflags +faststart "$out"
echo "wrote $out ($(ls "$work"/shot*.png | wc -l) frames)"
