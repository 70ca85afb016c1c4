#!/usr/bin/env bash
# Frame timing of the render pipeline's passes in a 1280x720 window (under Xvfb when there is no display).
set -eu
cd "$(dirname "$0")/../.."
dotnet build bench/Engine.Bench -c Release -nologo -v q
run=(dotnet bench/Engine.Bench/bin/Release/net10.0/Engine.Bench.dll render)
if [ -z "${DISPLAY:-}" ]; then
  xvfb-run -a -s "-screen 0 1280x800x24" "${run[@]}"
else
  "${run[@]}"
fi
