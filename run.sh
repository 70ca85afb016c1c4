#!/usr/bin/env bash
# The whole road: builds, packs the sample game (tables, bundles, code files, signed manifest), starts
# the local development server on 127.0.0.1 and runs the client in a window against it (under a
# virtual X server when there is no display). The client boots, shows the patch window, downloads
# what is missing, loads the game modules and enters the game. Closing the window ends the server.
# Arguments go to the client, e.g.: bash run.sh --until-game --frames 10 --screenshot shot.png
# (bash run.sh --help lists the client's options), except --no-build: run what is built (and packed).
# GAME_SERVER_PORT picks the server's port (default 5080); GAME_OUT_DIR the folder for the packed
# game, the build and pack logs and the server's log (default out/).
set -euo pipefail
root="$(cd "$(dirname "$0")" && pwd)"
port="${GAME_SERVER_PORT:-5080}"
out="${GAME_OUT_DIR:-$root/out}"

build=1
client_args=()
for arg in "$@"; do
    if [[ "$arg" == --no-build ]]; then build=0; else client_args+=("$arg"); fi
done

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

# Quiet unless a step fails: then its whole output is shown.
quietly() {
    local log="$1"; shift
    "$@" >"$log" 2>&1 || { cat "$log"; echo "run.sh: failed: $* (log: $log)"; exit 1; }
}

mkdir -p "$out"
client_bin="$root/src/Client/bin/Release/net10.0"
# run.slnf: the client, the packer, the server and the sample game, with what they reference.
# The package restore costs seconds on every build; it runs only when a project or props file changed
# since the last restoring build (out/.restored marks it) or a project was never restored.
restored="$out/.restored"
needs_restore() {
    local p
    [[ -f "$restored" ]] || return 0
    for p in src/Client src/Engine src/Platform src/Framework tools/Packer tools/DevServer samples/Game samples/Battle samples/Config samples/Proto; do
        [[ -f "$root/$p/obj/project.assets.json" ]] || return 0
    done
    [[ -n "$(find "$root" \( -name obj -o -name bin -o -name out -o -name .git \) -prune -o \
        \( -name '*.csproj' -o -name '*.props' -o -name '*.targets' -o -name '*.slnf' -o -name '*.slnx' \) -newer "$restored" -print -quit)" ]]
}

if (( build )); then
    if needs_restore; then
        quietly "$out/build.log" dotnet build "$root/run.slnf" -c Release --nologo -v quiet
        touch "$restored"
    elif ! dotnet build "$root/run.slnf" -c Release --nologo -v quiet --no-restore >"$out/build.log" 2>&1; then
        # Packages missing from the cache need the restore after all; any other failure is shown as it is.
        grep -qE 'NETSDK1004|NU1[0-9]{3}|project\.assets\.json' "$out/build.log" \
            || { cat "$out/build.log"; echo "run.sh: the build failed (log: $out/build.log)"; exit 1; }
        quietly "$out/build.log" dotnet build "$root/run.slnf" -c Release --nologo -v quiet
        touch "$restored"
    fi
elif [[ ! -f "$client_bin/Client.dll" ]]; then
    echo "run.sh: nothing is built yet; run it once without --no-build"
    exit 1
fi
for arg in "${client_args[@]}"; do
    [[ "$arg" == -h || "$arg" == --help || "$arg" == --version ]] && exec dotnet "$client_bin/Client.dll" "$arg"
done
if (( build )) || [[ ! -f "$out/dist/DefaultPackage/DefaultPackage.version" ]]; then
    quietly "$out/pack.log" bash "$root/scripts/pack-samples.sh" "$out" "$client_bin/BuiltIn/PatchSettings.json" Release
fi

server_log="$out/devserver.log"
server_url="http://127.0.0.1:$port"
# The server's control endpoints answer only to this run's token.
control_token="$(od -An -N16 -tx1 /dev/urandom | tr -d ' \n')"
dotnet "$root/tools/DevServer/bin/Release/net10.0/DevServer.dll" --urls "$server_url" --control-token "$control_token" \
    --dist "$out/dist/DefaultPackage" --scenario "$root/samples/Server/scenario.json" >"$server_log" 2>&1 &
server_pid=$!
# Disowned, so a server that dies of its own error is reported by the checks below and not by bash.
disown "$server_pid"
stop_server() {
    kill "$server_pid" 2>/dev/null || return 0
    for _ in $(seq 1 50); do kill -0 "$server_pid" 2>/dev/null || return 0; sleep 0.1; done
}
trap stop_server EXIT

# Only our server answers its request log with 200: another program on the port does not pass.
answers() {
    if command -v curl >/dev/null; then
        curl -fs -m 2 -o /dev/null -H "X-Control-Token: $control_token" "$server_url/_control/requests"
        return
    fi
    (
        exec 3<>"/dev/tcp/127.0.0.1/$port" || exit 1
        printf 'GET /_control/requests HTTP/1.0\r\nHost: 127.0.0.1\r\nX-Control-Token: %s\r\n\r\n' "$control_token" >&3
        read -r -t 2 _ status _ <&3 && [[ "$status" == 200 ]]
    ) 2>/dev/null
}

server_failed() {
    echo "run.sh: $1 (its log: $server_log):"
    # The error without its stack trace.
    grep -Ev '^[[:space:]]+(at |--- )' "$server_log" | head -n 12 | sed 's/^/    /'
    echo "run.sh: when port $port is taken by another program, pick a free one: GAME_SERVER_PORT=5181 bash run.sh"
    exit 1
}

for _ in $(seq 1 150); do
    kill -0 "$server_pid" 2>/dev/null || server_failed "the development server stopped"
    answers && break
    sleep 0.1
done
kill -0 "$server_pid" 2>/dev/null || server_failed "the development server stopped"
answers || server_failed "the development server did not answer on $server_url within 15 s"
echo "run.sh: server on $server_url (log: $server_log)"

client=(dotnet "$client_bin/Client.dll" --server "$server_url/version/version.php" "${client_args[@]}")
if [[ -n "${DISPLAY:-}" ]]; then
    "${client[@]}"
else
    echo "run.sh: no display, running under Xvfb (add --until-game --screenshot FILE to save the game's first frame)"
    xvfb-run -a -s "-screen 0 1280x800x24" "${client[@]}"
fi
