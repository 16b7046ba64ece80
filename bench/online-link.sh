#!/usr/bin/env bash
# One online match of two headless programs with bots, the guest joining through the loopback
# proxy: prints both sides' state hashes, stalls, mean delay and bytes per second each way (the
# proxy's count of the datagrams, LiteNetLib's headers included), and whether both saved replays
# verify. Usage: bench/online-link.sh RTT JITTER LOSS [minutes] [seed] [base port]
set -euo pipefail
cd "$(dirname "$0")/.."
rtt=$1 jitter=$2 loss=$3 minutes=${4:-1} seed=${5:-1} port=${6:-47600}
game=(dotnet src/Turfline.Desktop/bin/Release/net10.0/Turfline.Desktop.dll)
work=$(mktemp -d)
trap '[ -n "${KEEP:-}" ] || rm -rf "$work"' EXIT; echo "$work" >&2
"${game[@]}" online host --port "$port" --minutes "$minutes" --seed "$seed" --name Host --wait 60 \
    --record "$work/host.tlr" >"$work/host.json" 2>"$work/host.err" &
host=$!
"${game[@]}" netproxy --listen $((port + 1)) --to "127.0.0.1:$port" --rtt "$rtt" --jitter "$jitter" --loss "$loss" \
    --seed "$seed" >"$work/proxy.json" 2>"$work/proxy.err" &
proxy=$!
sleep 1
start=$(date +%s.%N)
"${game[@]}" online join "127.0.0.1:$((port + 1))" --name Guest --wait 60 --record "$work/guest.tlr" \
    >"$work/guest.json" 2>"$work/guest.err" || true
wait "$host" || true
end=$(date +%s.%N)
kill "$proxy" && wait "$proxy" || true
verify() { "${game[@]}" replay verify "$1" >/dev/null 2>&1 && echo ok || echo FAILED; }
python3 - "$work" "$rtt" "$jitter" "$loss" "$start" "$end" "$(verify "$work/host.tlr")" "$(verify "$work/guest.tlr")" <<'PY'
import json, sys
work, rtt, jitter, loss, start, end, hv, gv = sys.argv[1:]
h = json.load(open(work + "/host.json")); g = json.load(open(work + "/guest.json"))
p = json.load(open(work + "/proxy.json"))
ho, go = h["online"], g["online"]
secs = go["framesPlayed"] / 60
print(f"rtt {rtt} jitter {jitter} loss {loss}%: hashes {'equal' if h['stateHash'] == g['stateHash'] else 'DIFFER'} "
      f"({h['stateHash'][:16]}), replays host {hv} guest {gv}, frames {ho['framesPlayed']}, "
      f"stalled ticks host {ho['stalledTicks']} guest {go['stalledTicks']} "
      f"({100 * max(ho['stalledTicks'], go['stalledTicks']) / ho['framesPlayed']:.2f}% of frames), "
      f"stalls {ho['stalls']}/{go['stalls']}, mean delay {ho['meanDelay']} frames, "
      f"measured rtt {ho['rttMs']} ms, guest->host {p['bytesToTarget'] / secs / 1024:.2f} KB/s, "
      f"host->guest {p['bytesToClient'] / secs / 1024:.2f} KB/s, abandoned {h['abandoned'] or g['abandoned']}")
PY
