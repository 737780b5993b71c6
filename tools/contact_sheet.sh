#!/usr/bin/env bash
# Renders every sprite sheet (chains, generators, chests, buildings of each village, ...) into one labelled
# PNG so the art can be reviewed at a glance: one row per sheet, frames in index order.
# Needs: bash, python3 and ImageMagick 6 (convert, montage). Usage: tools/contact_sheet.sh [output.png]
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
sheets="$root/src/Hearthmerge.Game/assets/sheets"
dest="${1:-$root/tools/contact-sheet.png}"
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT
rows=()
for png in "$sheets"/*.png; do
  name="$(basename "$png" .png)"
  python3 - "$sheets/$name.json" > "$tmp/$name.crops" <<'PY'
import json, sys
for f in json.load(open(sys.argv[1]))["frames"]:
    print("%dx%d+%d+%d" % (f["w"], f["h"], f["x"], f["y"]))
PY
  frames=(); i=0
  while read -r crop; do
    convert "$png" -crop "$crop" +repage -resize 64x64 "$tmp/${name}_$(printf %03d $i).png"
    frames+=("$tmp/${name}_$(printf %03d $i).png"); i=$((i+1))
  done < "$tmp/$name.crops"
  montage "${frames[@]}" -tile "${#frames[@]}x1" -geometry 64x64+2+2 -background none "$tmp/row_$name.png"
  convert -background '#fff4dc' -fill '#5a3a1a' -font DejaVu-Sans-Bold -pointsize 16 -size 170x68 \
    -gravity west label:"$name ($i)" "$tmp/row_$name.png" +append "$tmp/labelled_$name.png"
  rows+=("$tmp/labelled_$name.png")
done
convert -background '#fff4dc' "${rows[@]}" -append -bordercolor '#fff4dc' -border 12 -strip -depth 8 "$dest"
echo "$dest"
