#!/usr/bin/env bash
# The timing sweep: every readable beatmap of the repo (the test maps) and the six songs' maps at three levels, seeds
# 1-10, with and without --faults, through `--beatmap FILE --headless --jitter SEED [--faults]`; each seed's run once
# more to see that the seed alone makes the line. Prints a line per map and mode and a summary.
# Usage: bench/beatmap-sweep.sh [SEEDS] (default 10); build first (dotnet build Encore.slnx -c Debug).
set -u
cd "$(dirname "$0")/.."
seeds=${1:-10}
bin=${BIN:-src/Encore.App/bin/Debug/net10.0}
app=$bin/Encore.App
jobs=${JOBS:-3}
work=$(mktemp -d /tmp/encore-sweep-XXXXXX)
trap 'rm -rf "$work"' EXIT
mkdir -p "$work/maps" "$work/out"
dotnet "$bin/Encore.Content.dll" beatmaps "$work/maps" >/dev/null || { echo "cannot write the songs' maps"; exit 1; }
cp tests/Encore.Client.Tests/TestData/Beatmaps/*.osu "$work/maps/"

run() { # map seed mode repeat
    local map=$1 seed=$2 mode=$3 rep=$4 out
    out="$work/out/$(basename "$map" .osu | tr ' ' '_').$seed.$mode.$rep"
    "$app" --beatmap "$map" --headless --jitter "$seed" ${mode/plain/} >"$out" 2>&1
    echo "rc $?" >>"$out"
}
export -f run
export app work
for map in "$work"/maps/*.osu; do
    for seed in $(seq 1 "$seeds"); do
        for mode in plain --faults; do
            for rep in 1 2; do printf '%s\0%s\0%s\0%s\0' "$map" "$seed" "$mode" "$rep"; done
        done
    done
done | xargs -0 -n 4 -P "$jobs" bash -c 'run "$@"' _

python3 - "$work/out" <<'EOF'
import os, re, sys, collections
out = sys.argv[1]
runs = collections.defaultdict(dict)
for name in os.listdir(out):
    m = re.match(r'(.+)\.(\d+)\.(plain|--faults)\.(\d)$', name)
    runs[(m[1], m[3])][(int(m[2]), m[4])] = open(os.path.join(out, name)).read()
total = dict(runs=0, lost=0, failed=0, differ=0, near=0.0, far=0.0, plainworst=0.0, over1=0, stalls=0, followed=0)
skipped = set()
for (map_, mode), by in sorted(runs.items()):
    if any('judged' not in t for t in by.values()):
        skipped.add(map_)
        continue
    worst = near = far = 0.0
    lost = differ = stalls = followed = notes = over1 = 0
    for (seed, rep), text in by.items():
        if rep == '1':
            other = by.get((seed, '2'))
            if other is not None and other != text: differ += 1
        else:
            continue
        total['runs'] += 1
        j = re.search(r'judged (\d+) of (\d+) notes: mean error [\d.]+ ms, worst ([\d.]+) ms', text)
        s = re.search(r'stalls (\d+): worst ([\d.]+) ms while one lasted, ([\d.]+) ms elsewhere; the clock followed (\d+)', text)
        notes = int(j[2])
        worst = max(worst, float(j[3]))
        if float(s[3]) >= 1.0: over1 += 1
        near, far = max(near, float(s[2])), max(far, float(s[3]))
        stalls += int(s[1]); followed += int(s[4])
        if 'rc 0' not in text: lost += 1
    total['lost'] += lost; total['differ'] += differ; total['over1'] += over1
    total['stalls'] += stalls; total['followed'] += followed
    if mode == '--faults': total['near'] = max(total['near'], near); total['far'] = max(total['far'], far)
    else: total['plainworst'] = max(total['plainworst'], worst)
    print(f"{map_[:40]:40} {mode:8} notes {notes:5}  worst {worst:5.1f} ms (in a stall's reach {near:5.1f}, elsewhere {far:5.1f}; {over1} runs >= 1 ms elsewhere)  "
          f"stalls {stalls} followed {followed}  runs losing notes {lost}  seeds whose two runs differ {differ}")
print(f"skipped (not readable): {', '.join(sorted(skipped))}")
print(f"summary: {total['runs']} runs; without faults worst {total['plainworst']:.1f} ms; with faults worst {total['near']:.1f} ms in a stall's reach, "
      f"{total['far']:.1f} ms elsewhere; runs >= 1 ms outside stalls {total['over1']}; runs losing notes {total['lost']}; "
      f"stalls {total['stalls']} (the clock followed {total['followed']}); seeds whose two runs differ {total['differ']}")
EOF
