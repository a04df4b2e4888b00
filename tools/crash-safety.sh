#!/usr/bin/env bash
# Kills a game process that keeps changing its settings and recording analytics, at random moments, many times
# over, and checks after every kill that settings.json parses to the old or the new values and that every
# analytics line is whole. Usage: tools/crash-safety.sh [KILLS] (default 200). Prints counts; exit 1 on any fault.
set -u
kills=${1:-200}
root=$(cd "$(dirname "$0")/.." && pwd)
dotnet build "$root/bench" -c Release -v q -nologo >/dev/null || exit 1
bench="$root/bench/bin/Release/net10.0/Ripsaw.Bench"
dir=$(mktemp -d /tmp/ripsaw-crash-XXXXXX)
good=0; faults=0; before_first_write=0; last=0; torn_tails=0

check() {
  python3 - "$dir" "$last" <<'PY'
import json, os, sys
d, last = sys.argv[1], int(sys.argv[2])
problems = []
path = os.path.join(d, "settings.json")
a = last
if os.path.exists(path):
    try:
        with open(path, "rb") as f:
            v = json.load(f)
        a, b = v.get("A", 0), v.get("B", 0)
        if b not in (a, a - 1): problems.append(f"settings hold A={a} B={b}, not one write's values")
        if a < last: problems.append(f"settings went back from A={last} to A={a}")
    except Exception as e:
        problems.append(f"settings.json does not parse: {e}")
aside = [n for n in os.listdir(d) if ".bad-" in n]
if aside: problems.append(f"settings kept aside: {aside}")
torn = 0
for name in ("analytics.jsonl", "analytics.jsonl.1"):
    p = os.path.join(d, name)
    if not os.path.exists(p): continue
    data = open(p, "rb").read()
    lines = data.split(b"\n")
    if lines and lines[-1] != b"":
        torn += 1
        problems.append(f"{name} ends in a line without its line feed")
    for i, line in enumerate(lines[:-1]):
        try:
            e = json.loads(line)
            assert e["event"] == "level_start"
        except Exception as ex:
            problems.append(f"{name} line {i + 1} is broken: {line[:60]!r}")
            break
print(a)
for p in problems: print("FAULT " + p)
PY
}

for i in $(seq 1 "$kills"); do
  "$bench" write-loop "$dir" > "$dir.out" 2>&1 &
  pid=$!
  sleep "$(python3 -c 'import random; print(round(random.uniform(0.25, 0.9), 3))')"
  kill -KILL "$pid" 2>/dev/null
  wait "$pid" 2>/dev/null
  out=$(check)
  now=$(echo "$out" | head -1)
  if echo "$out" | grep -q '^FAULT'; then
    faults=$((faults + 1)); echo "kill $i: $(echo "$out" | grep '^FAULT' | head -3)"
  else
    good=$((good + 1))
  fi
  [ "$now" = "$last" ] && before_first_write=$((before_first_write + 1))
  last=$now
done
lines=$(cat "$dir"/analytics.jsonl* 2>/dev/null | wc -l)
echo "crash_kills: $kills"
echo "crash_kills_checked_good: $good"
echo "crash_kills_with_fault: $faults"
echo "crash_kills_before_any_new_write: $before_first_write"
echo "crash_settings_final_count: $last"
echo "crash_analytics_lines: $lines"
echo "crash_analytics_rotated: $([ -f "$dir/analytics.jsonl.1" ] && echo yes || echo no)"
rm -rf "$dir" "$dir.out"
[ "$faults" = 0 ]
