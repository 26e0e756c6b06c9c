#!/usr/bin/env bash
# Writes the README's screenshots into docs/screenshots/ by running the real window under Xvfb,
# each on a throw-away profile. Usage: bash docs/make-screenshots.sh
set -euo pipefail
cd "$(dirname "$0")/.."
out=docs/screenshots
mkdir -p "$out"
dotnet build src/Desktop -c Release -v quiet -nologo >/dev/null
program=src/Desktop/bin/Release/net10.0/Corvalune.dll
shot() { # name frames [program arguments]
  local name=$1 frames=$2; shift 2
  XDG_DATA_HOME="$(mktemp -d)" timeout 120 xvfb-run -a -s "-screen 0 1280x1024x24" \
    dotnet "$program" --fixed-step --screenshot "$out/$name.png" --frames "$frames" "$@" >/dev/null 2>&1
  echo "$out/$name.png"
}
shot boot 4 --scenario home
shot home 150 --scenario home
shot hud 150 --scenario hud
shot liquids 300 --scenario liquids
shot win 330 --scenario win
shot lose 330 --scenario lose
shot shop 150 --scenario shop
shot castle 150 --scenario castle
shot daily 200 --scenario daily
shot achievements 200 --scenario achievements
shot settings 200 --scenario settings
shot coinshop 200 --scenario coinshop
shot pause 200 --scenario pause
shot patterns 300 --scenario patterns
shot levelmap 150 --scenario levelmap
for n in 6 7 8 9 10 11; do shot "level$n" 150 --scenario "level$n"; done
shot chest 560 --scenario chest
