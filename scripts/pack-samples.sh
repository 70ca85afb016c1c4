#!/usr/bin/env bash
# Packs the sample game into a distribution folder that the DevServer serves:
#   tables -> Config/*.bytes, game modules + metadata blob -> HotFix/, bundles and their manifest,
#   the manifest signed with the sample key pair, kept outside the repository (GAME_KEY_DIR, default
#   ~/.local/share/ZelkGame/sample-keys), the public key written into the client's settings.
# usage: scripts/pack-samples.sh <out folder> <client settings file> [configuration]
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="$1"
settings="$2"
config="${3:-Release}"
bin() { echo "$root/$1/bin/$config/net10.0"; }
packer=(dotnet "$(bin tools/Packer)/Packer.dll")

content="$out/content"
rm -rf "$content" "$out/modules"
mkdir -p "$content" "$out/modules"
# Window templates, scenes, textures and texts as they are; the tables compiled.
for item in "$root/samples/Content"/*; do
    [[ "$(basename "$item")" == Tables ]] || cp -r "$item" "$content/"
done
"${packer[@]}" tables "$root/samples/Content/Tables" "$content/Config"

for module in Proto Config Battle Game; do cp "$(bin samples/$module)/$module.dll" "$out/modules/"; done
framework="$(bin src/Framework)"
"${packer[@]}" code "$out/modules" "$content/HotFix" "$framework/Framework.dll" "$framework/Platform.dll" "$framework/Engine.dll"

# Every template is read first as the client reads it (component types from the game modules, asset
# references against the client's built-in resources); a broken one refuses the pack.
"${packer[@]}" bundles "$content" "$out/dist" --modules "$out/modules" --builtin "$(dirname "$settings")"
keys="${GAME_KEY_DIR:-${XDG_DATA_HOME:-$HOME/.local/share}/ZelkGame/sample-keys}"
"${packer[@]}" sign "$out/dist/DefaultPackage" --key-dir "$keys" --client-settings "$settings"
