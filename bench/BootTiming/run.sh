#!/usr/bin/env bash
# Time from process start to the game's "StartGame" on the headless client against the local server:
# a first start from an empty data folder (everything downloaded) and a second one (nothing to download).
# usage: bash bench/BootTiming/run.sh [runs per case, default 5]
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
runs="${1:-5}"
port="${GAME_SERVER_PORT:-5090}"
out="$root/out/bench"
for project in src/Client/Client.csproj tools/Packer/Packer.csproj tools/DevServer/DevServer.csproj samples/Game/Game.csproj; do
    dotnet build "$root/$project" -c Release --nologo -v quiet
done
client_bin="$root/src/Client/bin/Release/net10.0"
bash "$root/scripts/pack-samples.sh" "$out" "$client_bin/BuiltIn/PatchSettings.json" Release >/dev/null
dotnet "$root/tools/DevServer/bin/Release/net10.0/DevServer.dll" --urls "http://127.0.0.1:$port" \
    --dist "$out/dist/DefaultPackage" --scenario "$root/samples/Server/scenario.json" >"$out/devserver.log" 2>&1 &
server_pid=$!
trap 'kill "$server_pid" 2>/dev/null || true' EXIT
for _ in $(seq 1 100); do (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null && break; sleep 0.1; done

# Milliseconds from starting the process to the line "GameEntry.StartGame".
time_to_start() {
    local data="$1" start now
    start=$(date +%s%N)
    while IFS= read -r line; do
        if [[ "$line" == *"GameEntry.StartGame"* ]]; then now=$(date +%s%N); echo $(( (now - start) / 1000000 )); fi
    done < <(GAME_DATA_DIR="$data" dotnet "$client_bin/Client.dll" --headless --until-game --timeout 60 \
        --server "http://127.0.0.1:$port/version/version.php" 2>&1)
}

full=() again=()
for i in $(seq 1 "$runs"); do
    data="$out/data-$i"
    rm -rf "$data"
    full+=("$(time_to_start "$data")")
    again+=("$(time_to_start "$data")")
done
median() { printf '%s\n' "$@" | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
echo "process start -> StartGame, headless, $runs runs each (ms):"
echo "  full first download: ${full[*]}  (median $(median "${full[@]}"))"
echo "  nothing to download: ${again[*]}  (median $(median "${again[@]}"))"
