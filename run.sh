#!/usr/bin/env bash
# The whole road: builds, packs the sample game (tables, bundles, code files, signed manifest), starts
# the local development server on 127.0.0.1 and runs the client in a window against it (under a
# virtual X server when there is no display). The client boots, shows the patch window, downloads
# what is missing, loads the game modules and enters the game. Closing the window ends the server.
# Arguments go to the client, e.g.: bash run.sh --until-game --frames 10 --screenshot shot.png
# GAME_SERVER_PORT picks the server's port (default 5080).
set -euo pipefail
root="$(cd "$(dirname "$0")" && pwd)"
port="${GAME_SERVER_PORT:-5080}"
out="$root/out"

has_cjk_font() {
    [[ -n "${GAME_FONT:-}" ]] && return 0
    command -v fc-list >/dev/null && fc-list ':lang=zh-cn' file | grep -q . && return 0
    [[ -f /usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc ]]
}

missing=()
command -v dotnet >/dev/null || { echo "run.sh: install the .NET 10 SDK (https://dot.net) first"; exit 1; }
[[ -n "${DISPLAY:-}" ]] || command -v xvfb-run >/dev/null || missing+=(xvfb)
has_cjk_font || missing+=(fonts-noto-cjk)

if (( ${#missing[@]} )); then
    if [[ $(id -u) -eq 0 ]] && command -v apt-get >/dev/null; then
        echo "run.sh: installing ${missing[*]}"
        apt-get install -y --no-install-recommends "${missing[@]}" \
            || { apt-get update && apt-get install -y --no-install-recommends "${missing[@]}"; }
    else
        echo "run.sh: missing packages, install them first: sudo apt-get install ${missing[*]}"
        exit 1
    fi
fi

for project in src/Client/Client.csproj tools/Packer/Packer.csproj tools/DevServer/DevServer.csproj samples/Game/Game.csproj; do
    dotnet build "$root/$project" -c Release --nologo -v quiet
done
client_bin="$root/src/Client/bin/Release/net10.0"
bash "$root/scripts/pack-samples.sh" "$out" "$client_bin/BuiltIn/PatchSettings.json" Release

server_log="$out/devserver.log"
dotnet "$root/tools/DevServer/bin/Release/net10.0/DevServer.dll" --urls "http://127.0.0.1:$port" \
    --dist "$out/dist/DefaultPackage" --scenario "$root/samples/Server/scenario.json" >"$server_log" 2>&1 &
server_pid=$!
trap 'kill "$server_pid" 2>/dev/null || true; wait "$server_pid" 2>/dev/null || true' EXIT
for _ in $(seq 1 100); do
    (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null && break
    kill -0 "$server_pid" 2>/dev/null || { echo "run.sh: the server did not start:"; cat "$server_log"; exit 1; }
    sleep 0.1
done
echo "run.sh: server on http://127.0.0.1:$port (log: $server_log)"

client=(dotnet "$client_bin/Client.dll" --server "http://127.0.0.1:$port/version/version.php" "$@")
if [[ -n "${DISPLAY:-}" ]]; then
    "${client[@]}"
else
    echo "run.sh: no display, running under Xvfb (add --until-game --screenshot FILE to save the game's first frame)"
    xvfb-run -a -s "-screen 0 1280x800x24" "${client[@]}"
fi
