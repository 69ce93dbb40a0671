#!/usr/bin/env bash
# Saves the README's screenshots into docs/screenshots/: the update screen and the title from one run, the battle's
# start, its middle and the result from an autoplay run, both in the window on a virtual display from a first run;
# the hero screen at two shapes and the login-failure box of channel 30.
# Needs xvfb (xvfb-run) and imagemagick (convert), which turns each frame into a 960x540 palette PNG.
set -euo pipefail
cd "$(dirname "$0")/.."
out=docs/screenshots
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet build src/App --nologo -v quiet
xvfb-run -a dotnet run --no-build --project src/App -- --data "$work/title-data" --frames 150 \
  --shot 25:"$work/update.png" --screenshot "$work/title.png" > /dev/null
xvfb-run -a dotnet run --no-build --project src/App -- --autoplay --data "$work/battle-data" \
  --shot 115:"$work/battle-start.png" --shot 260:"$work/mid-battle.png" --screenshot "$work/result.png" > /dev/null
HOTFIX_SHOW=heroes xvfb-run -a dotnet run --no-build --project src/App -- --data "$work/title-data" --frames 160 \
  --screenshot "$work/heroes-16x9.png" > /dev/null
HOTFIX_SHOW=heroes xvfb-run -a dotnet run --no-build --project src/App -- --data "$work/title-data" --frames 160 --size 960x720 \
  --screenshot "$work/heroes-4x3.png" > /dev/null
xvfb-run -a dotnet run --no-build --project src/App -- --data "$work/title-data" --frames 200 --channel 30 --login-fails \
  --screenshot "$work/login-failed.png" > /dev/null
mkdir -p "$out"
convert "$work/heroes-4x3.png" -resize 720x540 -colors 256 "PNG8:$out/heroes-4x3.png"
for shot in update title battle-start mid-battle result heroes-16x9 login-failed; do
  convert "$work/$shot.png" -resize 960x540 -colors 256 "PNG8:$out/$shot.png"
done
ls -l "$out"
