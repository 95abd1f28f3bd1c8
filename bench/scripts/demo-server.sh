#!/usr/bin/env bash
# Demo server under attack: 100 good players echoing, first alone (the baseline), then beside 100 hostile
# clients (never reading, flooding with bursts, declaring bodies they never send, silent). Prints echo
# latencies, the server's peak resident memory, the ratios between the two runs and PASS/FAIL lines.
# Usage: bench/scripts/demo-server.sh [SECONDS per run, default 15] [KINDS, e.g. NonReader,Silent; default all]
set -euo pipefail
cd "$(dirname "$0")/../.."
seconds="${1:-15}"
kinds=("${@:2}")

dotnet build samples/demo-server/DemoServer.csproj -c Release -nologo -v quiet
dotnet build bench/DemoServer.Bench/DemoServer.Bench.csproj -c Release -nologo -v quiet
dotnet bench/DemoServer.Bench/bin/Release/net10.0/DemoServer.Bench.dll \
    samples/demo-server/bin/Release/net10.0/DemoServer.dll "$seconds" "${kinds[@]}"
