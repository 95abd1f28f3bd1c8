#!/usr/bin/env bash
# Load test: N headless players on the framework's connection and schema codec against the demo server
# (Release builds), each sending MOVE at 10 Hz and CHAT every 5 s. Samples the server's CPU and resident
# memory from /proc while the players run, then prints one table row. The players are spread over K client
# processes, each with its own codec and pump thread: K = CLIENT_PROCS if set, else min(cores - 1, ceil(N / 150)).
# Usage: bench/scripts/clients.sh N SECONDS
set -euo pipefail
cd "$(dirname "$0")/../.."
clients="${1:?usage: clients.sh N SECONDS}"
seconds="${2:?usage: clients.sh N SECONDS}"
cores="$(nproc)"
procs="${CLIENT_PROCS:-$(( (clients + 149) / 150 ))}"
if [ -z "${CLIENT_PROCS:-}" ] && [ "$procs" -gt $((cores - 1)) ]; then procs=$((cores - 1)); fi
[ "$procs" -ge 1 ] || procs=1

dotnet build samples/demo-server/DemoServer.csproj -c Release -nologo -v quiet >/dev/null
dotnet build bench/LoadClients/LoadClients.csproj -c Release -nologo -v quiet >/dev/null

work="$(mktemp -d)"
server_pid=""
cleanup() {
    if [ -n "$server_pid" ]; then kill "$server_pid" 2>/dev/null || true; wait "$server_pid" 2>/dev/null || true; fi
    rm -rf "$work"
}
trap cleanup EXIT

dotnet samples/demo-server/bin/Release/net10.0/DemoServer.dll --port 0 >"$work/server.out" 2>"$work/server.log" &
server_pid=$!
for _ in $(seq 100); do
    grep -q listening "$work/server.out" 2>/dev/null && break
    sleep 0.1
done
port="$(sed -n 's/.*:\([0-9]*\)$/\1/p' "$work/server.out" | head -n 1)"
[ -n "$port" ] || { echo "Failed to start the demo server: it printed no port." >&2; exit 1; }

ticks="$(getconf CLK_TCK)"
cpu_ticks() { awk '{ print $14 + $15 }' "/proc/$server_pid/stat"; }
rss_kib() { awk '/^VmRSS:/ { print $2 }' "/proc/$server_pid/status"; }

# Samples once a second: time in Unix milliseconds, CPU ticks used in the second, resident memory.
(
    last="$(cpu_ticks)"
    while kill -0 "$server_pid" 2>/dev/null; do
        sleep 1
        now="$(cpu_ticks)" || break
        echo "$(date +%s%3N) $((now - last)) $(rss_kib)"
        last="$now"
    done
) >"$work/samples" 2>/dev/null &
sampler=$!

status=0
load_before="$(cut -d' ' -f1-3 /proc/loadavg)"
dotnet bench/LoadClients/bin/Release/net10.0/LoadClients.dll samples/demo/Lua/src/net/DemoCmds.lua "$port" "$clients" "$seconds" --procs "$procs" \
    | tee "$work/client.out" || status=$?
kill "$sampler" 2>/dev/null || true
wait "$sampler" 2>/dev/null || true

closed="$(grep -c 'Failed to queue a packet' "$work/server.log" || true)"
# CPU: the mean and the peak of the seconds inside the sending window; memory: the peak of the whole run.
read -r _ from to < <(grep '^WINDOW ' "$work/client.out")
read -r cpu_avg cpu_peak rss_peak < <(awk -v hz="$ticks" -v from="$from" -v to="$to" '
    $1 - 1000 >= from && $1 <= to { cpu = $2 * 100 / hz; sum += cpu; n++; if (cpu > peak) peak = cpu }
    $3 > rss { rss = $3 }
    END { printf "%.0f %.0f %.1f\n", n ? sum / n : 0, peak, rss / 1024 }' "$work/samples")
read -r _ n secs msgs p50 p99 lost doubled logged closed_clients < <(grep '^ROW ' "$work/client.out")

echo
echo "client processes: $procs, load average before: $load_before, after: $(cut -d' ' -f1-3 /proc/loadavg), server peers closed for a full queue: $closed"
echo "| clients | seconds | messages/s (sent + received) | round trip p50 ms | p99 ms | server CPU % (mean / peak) | server peak RSS MiB | lost | doubled |"
echo "|---|---|---|---|---|---|---|---|---|"
echo "| $n | $secs | $msgs | $p50 | $p99 | $cpu_avg / $cpu_peak | $rss_peak | $lost | $doubled |"
exit "$status"
