#!/usr/bin/env bash
# Renders the picture tests' references anew after an intended change to what the screen shows:
# each named shot (all when none is named) is shot in a real window as the picture test does and
# written to tests/TubeDive.Desktop.Tests/Pictures/References/NAME.png. The shots are the table in
# tests/TubeDive.Desktop.Tests/Pictures/PictureShots.cs; a new scene's line there plus this
# command make its reference. Look at the new pictures before committing them (git diff shows
# which changed).
#
# Usage: tools/refresh-pictures.sh [NAME ...]   (needs Xvfb unless DISPLAY is set)
# Exit code: 0 when every named picture was written, 1 when a shot failed or no shot has a name.
set -uo pipefail
here=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
refs="$here/tests/TubeDive.Desktop.Tests/Pictures/References"
cd "$here" || exit 1
dotnet build tests/TubeDive.Desktop.Tests -v quiet -nologo || exit 1
TUBEDIVE_PICTURES="$*" TUBEDIVE_REFRESH_PICTURES="$refs" dotnet test tests/TubeDive.Desktop.Tests --no-build \
    --filter "FullyQualifiedName~TubeDive.Desktop.Tests.Pictures.PictureTests" || exit 1
git -C "$here" status --short -- "$refs"
