#!/usr/bin/env bash
# Drives the game's window with a real mouse under a virtual X server: xdotool presses the left
# button inside the window, holds it and lets go, and the rear sneaker must step; a tap of Space
# shorter than a frame must arrive as one press and one release. Needs xvfb-run and xdotool.
set -euo pipefail
cd "$(dirname "$0")/.."
for tool in xvfb-run xdotool; do
  command -v "$tool" >/dev/null || { echo "$tool is missing (apt-get install ${tool/xvfb-run/xvfb})" >&2; exit 1; }
done
dotnet build -v q tests/LaceStep.Tests >/dev/null
xvfb-run -a -s "-screen 0 1280x1024x24" \
  dotnet test --no-build tests/LaceStep.Tests --filter "FullyQualifiedName~LaceStep.Tests.Desktop.MouseStepTests"
