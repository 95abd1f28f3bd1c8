#!/usr/bin/env bash
# Installs the system packages that running and testing Kiln need on a fresh Debian machine.
set -euo pipefail

need=()
for pkg in $(cat "$(dirname "$0")/packages.txt" | grep -v '^#'); do
    dpkg -s "$pkg" >/dev/null 2>&1 || need+=("$pkg")
done
if [ ${#need[@]} -gt 0 ]; then
    if [ "$(id -u)" -ne 0 ]; then
        echo "Missing system packages: ${need[*]} (install them as root)" >&2
        exit 1
    fi
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq
    apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi
