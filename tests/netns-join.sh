#!/usr/bin/env bash
# Hosting reaches other machines: a headless host in one network namespace and a joining client in another,
# the two linked by a bridge in a third, talk over the namespaces' own addresses (never loopback). The
# client must get into the game. Needs root and `ip netns`; where either is missing it says so and passes.
# Everything it makes (namespaces, links, profiles) is removed when it ends.
set -euo pipefail
cd "$(dirname "$0")/.."

skip() {
    echo "netns join: skipped ($1)"
    exit 0
}

[ "$(id -u)" -eq 0 ] || skip "needs root"
command -v ip >/dev/null 2>&1 || skip "no ip command"

game="src/Korvane.Game/bin/Debug/net10.0/Korvane.Game.dll"
[ -f "$game" ] || dotnet build src/Korvane.Game -v q -nologo >/dev/null

tag="kv$$"
bridge_ns="${tag}br" host_ns="${tag}host" join_ns="${tag}join"
host_ip="10.213.0.1" join_ip="10.213.0.2" port=7790
work="$(mktemp -d)"
pids=()

cleanup() {
    for pid in "${pids[@]}"; do
        kill "$pid" 2>/dev/null || true
    done
    for pid in "${pids[@]}"; do
        wait "$pid" 2>/dev/null || true
    done
    for ns in "$host_ns" "$join_ns" "$bridge_ns"; do
        ip netns del "$ns" 2>/dev/null || true
    done
    rm -rf "$work"
}
trap cleanup EXIT

if ! ip netns add "$bridge_ns" 2>/dev/null; then
    skip "network namespaces cannot be made here"
fi
ip netns add "$host_ns"
ip netns add "$join_ns"

# The bridge and both ends of each link live inside the namespaces made here.
ip -n "$bridge_ns" link add br0 type bridge
ip -n "$bridge_ns" link set br0 up
for side in host join; do
    ns_var="${side}_ns"
    ns="${!ns_var}"
    ip -n "$bridge_ns" link add "to-$side" type veth peer name eth0 netns "$ns"
    ip -n "$bridge_ns" link set "to-$side" master br0 up
    ip -n "$ns" link set lo up
    ip -n "$ns" link set eth0 up
done
ip -n "$host_ns" addr add "$host_ip/24" dev eth0
ip -n "$join_ns" addr add "$join_ip/24" dev eth0

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
export XDG_DATA_HOME="$work/data" XDG_STATE_HOME="$work/state"

ip netns exec "$host_ns" dotnet "$game" --headless --profile netns-host --host --port "$port" --auto-start \
    --level sessiontest --quit-after 60 >"$work/host.txt" 2>&1 &
pids+=("$!")

# The client waits for the host's lobby (the boot and intro take about seven seconds).
for _ in $(seq 1 60); do
    grep -q "On Start Host" "$work/host.txt" && break
    sleep 0.5
done
grep -q "On Start Host" "$work/host.txt" || { cat "$work/host.txt"; echo "netns join: the host did not start"; exit 1; }

ip netns exec "$join_ns" dotnet "$game" --headless --profile netns-join --connect "$host_ip:$port" --ready \
    --quit-after 50 >"$work/join.txt" 2>&1 &
pids+=("$!")

reached=0
for _ in $(seq 1 100); do
    if grep -q "Game is begin.." "$work/join.txt" && grep -q 'Scene "sessiontest" loaded' "$work/join.txt"; then
        reached=1
        break
    fi
    sleep 0.5
done

if [ "$reached" -ne 1 ]; then
    echo "---- host"; cat "$work/host.txt"
    echo "---- client"; cat "$work/join.txt"
    echo "netns join: the client at $join_ip did not reach the game hosted at $host_ip:$port"
    exit 1
fi

echo "netns join: a client at $join_ip reached the game hosted at $host_ip:$port"
