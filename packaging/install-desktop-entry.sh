#!/usr/bin/env sh
# Adds TubeDive to the desktop's application menu for this user, pointing at this folder:
# the icon goes to the user's icon theme, the menu entry to the user's applications.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/scalable/apps"
cp "$here/tubedive.svg" "$data/icons/hicolor/scalable/apps/tubedive.svg"
# The folder goes into a sed replacement: escape what sed would read as its own.
escaped=$(printf '%s' "$here" | sed 's/[\\&|]/\\&/g')
sed "s|^Exec=.*|Exec=\"$escaped/TubeDive\"|" "$here/tubedive.desktop" >"$data/applications/tubedive.desktop"
chmod 644 "$data/applications/tubedive.desktop"
echo "TubeDive is in your applications menu ($data/applications/tubedive.desktop)"
