#!/usr/bin/env bash
# Runs the sample game online. Extra arguments go to the player (for example --headless --frames 300).
# Builds what the game folder lacks first: its bundles (only those whose sources changed) and its script bundle.
# With --server-port N the game uses a demo server already listening on 127.0.0.1:N; otherwise a demo
# server is started on a free loopback port for the run and stopped when the player exits. The address
# reaches the game as "127.0.0.1 PORT" in demo-server.txt of the persistent folder.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh

port=""
persistent=""
args=()
while [ $# -gt 0 ]; do
    case "$1" in
        --server-port)
            [ $# -ge 2 ] || { echo "Failed to read option '--server-port': it needs a port." >&2; exit 2; }
            port="$2"
            shift 2
            ;;
        --persistent)
            [ $# -ge 2 ] || { echo "Failed to read option '--persistent': it needs a folder." >&2; exit 2; }
            persistent="$2"
            args+=("$1" "$2")
            shift 2
            ;;
        *)
            args+=("$1")
            shift
            ;;
    esac
done
if [ -z "$persistent" ]; then
    # The player's own default for this game folder.
    persistent="${XDG_DATA_HOME:-$HOME/.local/share}/Kiln/demo"
    args+=(--persistent "$persistent")
fi
mkdir -p "$persistent"

# The services started for the run end with it.
server_pid=""
voice_pid=""
logs=()
cleanup() {
    for pid in $server_pid $voice_pid; do
        kill "$pid" 2>/dev/null || true
        wait "$pid" 2>/dev/null || true
    done
    rm -f "${logs[@]}" "$persistent/voice-service.txt"
}
trap cleanup EXIT

streaming=samples/demo/Assets/StreamingAssets
./kiln bundle samples/demo/AssetSources "$streaming"
if [ ! -f "$streaming/data.uc" ]; then
    ./kiln pack samples/demo/Lua/src "$streaming/data.uc"
fi

if [ -z "$port" ]; then
    dotnet build samples/demo-server/DemoServer.csproj -c Release -nologo -v quiet
    server_log="$(mktemp)"
    dotnet samples/demo-server/bin/Release/net10.0/DemoServer.dll --port 0 >"$server_log" &
    server_pid=$!
    logs+=("$server_log")
    for _ in $(seq 300); do
        port="$(sed -n 's/^listening on 127\.0\.0\.1:\([0-9]*\)$/\1/p' "$server_log")"
        [ -n "$port" ] && break
        kill -0 "$server_pid" 2>/dev/null || { echo "Failed to start 'the demo server': it exited." >&2; exit 1; }
        sleep 0.1
    done
    [ -n "$port" ] || { echo "Failed to start 'the demo server': it did not report its port." >&2; exit 1; }
    echo "demo server on 127.0.0.1:$port"
fi
echo "127.0.0.1 $port" >"$persistent/demo-server.txt"

# The voice-message service on a free loopback port, for the length of the run.
voice_log="$(mktemp)"
python3 tools/voice-service/voice_service.py --port 0 --app demo=demo-key >"$voice_log" &
voice_pid=$!
logs+=("$voice_log")
voice_port=""
for _ in $(seq 300); do
    voice_port="$(sed -n 's/^listening on 127\.0\.0\.1:\([0-9]*\)$/\1/p' "$voice_log")"
    [ -n "$voice_port" ] && break
    kill -0 "$voice_pid" 2>/dev/null || { echo "Failed to start 'the voice service': it exited." >&2; exit 1; }
    sleep 0.1
done
[ -n "$voice_port" ] || { echo "Failed to start 'the voice service': it did not report its port." >&2; exit 1; }
echo "voice service on 127.0.0.1:$voice_port"
export KILN_VOICE_URL="http://127.0.0.1:$voice_port/"
echo "$KILN_VOICE_URL" >"$persistent/voice-service.txt"
dotnet run --project src/Kiln.Player -c Release -- samples/demo "${args[@]}"
