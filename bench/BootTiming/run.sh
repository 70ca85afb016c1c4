#!/usr/bin/env bash
# Time from process start to the game's "StartGame" on the client against the local server, side by side
# in one run for the build output (compiled at run time) and the ready-to-run publish of the same client
# (self-contained, the client and the runtime compiled into one composite image, so that the runtime's
# generic code over the client's types is compiled ahead of time too):
# a bare start that only prints the usage, a boot with nothing to download, a first boot from an empty
# data folder (everything downloaded) and, when Xvfb is there, the boot in a window (frames and seconds
# from the host's start, as the client reports them).
# usage: bash bench/BootTiming/run.sh [runs per case, default 5]
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
runs="${1:-5}"
port="${GAME_SERVER_PORT:-5090}"
out="$root/out/bench"
for project in src/Client/Client.csproj tools/Packer/Packer.csproj tools/DevServer/DevServer.csproj samples/Game/Game.csproj; do
    dotnet build "$root/$project" -c Release --nologo -v quiet
done
build_bin="$root/src/Client/bin/Release/net10.0"
r2r_bin="$out/client-r2r"
rm -rf "$r2r_bin"
dotnet publish "$root/src/Client/Client.csproj" -c Release -r linux-x64 --self-contained true -p:PublishReadyToRun=true \
    -p:PublishReadyToRunComposite=true -o "$r2r_bin" --nologo -v quiet
bash "$root/scripts/pack-samples.sh" "$out" "$build_bin/BuiltIn/PatchSettings.json" Release >/dev/null
cp "$build_bin/BuiltIn/PatchSettings.json" "$r2r_bin/BuiltIn/PatchSettings.json"
dotnet "$root/tools/DevServer/bin/Release/net10.0/DevServer.dll" --urls "http://127.0.0.1:$port" \
    --dist "$out/dist/DefaultPackage" --scenario "$root/samples/Server/scenario.json" >"$out/devserver.log" 2>&1 &
server_pid=$!
trap 'kill "$server_pid" 2>/dev/null || true' EXIT
for _ in $(seq 1 100); do (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null && break; sleep 0.1; done
server="http://127.0.0.1:$port/version/version.php"
# The server's own first requests are not the client's boot.
for _ in 1 2 3; do (exec 3<>"/dev/tcp/127.0.0.1/$port"; printf 'GET /version/version.php HTTP/1.0\r\n\r\n' >&3; cat <&3 >/dev/null) 2>/dev/null || true; done

now_ms() { echo $(( $(date +%s%N) / 1000000 )); }

# Milliseconds from starting the process until it ends.
bare_start() {
    local start
    start=$(now_ms)
    dotnet "$1/Client.dll" --help >/dev/null
    echo $(( $(now_ms) - start ))
}

# Milliseconds from starting the process to the line "GameEntry.StartGame".
time_to_start() {
    local bin="$1" data="$2" start
    start=$(now_ms)
    while IFS= read -r line; do
        if [[ "$line" == *"GameEntry.StartGame"* ]]; then echo $(( $(now_ms) - start )); fi
    done < <(GAME_DATA_DIR="$data" dotnet "$bin/Client.dll" --headless --until-game --timeout 60 --server "$server" 2>&1)
}

# "frames seconds" of the window boot, from the client's own line.
window_boot() {
    local bin="$1" data="$2"
    GAME_DATA_DIR="$data" xvfb-run -a dotnet "$bin/Client.dll" --until-game --frames 1 --timeout 60 --server "$server" 2>&1 \
        | sed -n 's/.*game started after \([0-9]*\) frames, \([0-9.]*\) s.*/\1 \2/p'
}

median() { printf '%s\n' "$@" | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }

declare -A bare again full wframes wsecs
for i in $(seq 1 "$runs"); do
    for kind in build r2r; do
        bin=$build_bin; [ "$kind" = r2r ] && bin=$r2r_bin
        data="$out/data-$kind-$i"
        rm -rf "$data"
        bare[$kind]+="$(bare_start "$bin") "
        full[$kind]+="$(time_to_start "$bin" "$data") "
        again[$kind]+="$(time_to_start "$bin" "$data") "
        if command -v xvfb-run >/dev/null; then
            read -r f s < <(window_boot "$bin" "$data") || true
            wframes[$kind]+="${f:-?} "
            wsecs[$kind]+="${s:-?} "
        fi
    done
done

echo "process start -> StartGame, $runs runs each (ms), medians in brackets:"
for kind in build r2r; do
    label="build output (JIT)"; [ "$kind" = r2r ] && label="ready-to-run publish"
    b=$(median ${bare[$kind]}) a=$(median ${again[$kind]})
    echo "  $label"
    echo "    bare start (--help):      ${bare[$kind]}[$b]"
    echo "    nothing to download:      ${again[$kind]}[$a]  = $(awk -v a="$a" -v b="$b" 'BEGIN {printf "%.1f", a / b}')x the bare start"
    echo "    full first download:      ${full[$kind]}[$(median ${full[$kind]})]"
    if [ -n "${wframes[$kind]:-}" ]; then
        echo "    window, nothing to download: frames ${wframes[$kind]}[$(median ${wframes[$kind]})], s ${wsecs[$kind]}[$(median ${wsecs[$kind]})]"
    fi
done
