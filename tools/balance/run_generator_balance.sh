#!/usr/bin/env bash
# Measures what the generator settings ask for: LEVELS levels (default 20) from each of tier2, tier4, … tier12
# (15 lines each, generated with the seeds 500 + tier), played RUNS times (default 4) by the good and the careless
# bot, both from one footing (no money and every upgrade at stage STAGE, default 7: what the campaign's good run
# holds around level 30), and prints a table of win rates by settings file. TIERS="2 4" measures only those.
# Run from anywhere; the content copy and the reports land in out/generator-balance/.
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
runs="${RUNS:-4}"
stage="${STAGE:-7}"
per_tier="${LEVELS:-20}"
tiers="${TIERS:-2 4 6 8 10 12}"
cd "$root"
dotnet build -c Release src/Desktop -v quiet -nologo >/dev/null
game="$root/src/Desktop/bin/Release/net10.0/CorvelRunner"
out="$root/out/generator-balance"
rm -rf "$out" && mkdir -p "$out" && cp -r content "$out/content"
count="$(python3 - "$game" "$out" "$stage" "$per_tier" $tiers <<'PY'
import json, subprocess, sys
game, out, stage, per_tier, tiers = sys.argv[1], sys.argv[2], int(sys.argv[3]), int(sys.argv[4]), [int(t) for t in sys.argv[5:]]
content = f"{out}/content"
names = []
for t in tiers:
    settings = json.load(open(f"{content}/levels/generator/tier{t}.json"))
    settings["linesAmount"] = 15
    json.dump(settings, open(f"{out}/tier{t}.json", "w"))
    subprocess.run([game, "--generate", str(per_tier), "--generator-settings", f"{out}/tier{t}.json", "--seed", str(500 + t),
                    "--out", f"{content}/levels/tier{t}", "--content", content, "--data-dir", f"{out}/generate-data"],
                   check=True, capture_output=True)
    names += [f"levels/tier{t}/level_{i:02d}.json" for i in range(1, per_tier + 1)]
path = f"{content}/levels/LevelsDatabase.json"
text = open(path).read()
start = text.index('"levels"'); end = text.index("]", start) + 1
open(path, "w").write(text[:start] + '"levels": [' + ", ".join(json.dumps(n) for n in names) + "]" + text[end:])
footing = [{"levelNumber": k, "moneyAtStart": 0, "upgradesAtStart": f"Damage {stage}, FireRate {stage}, PlayerHealth {stage}"}
           for k in range(1, len(names) + 1)]
json.dump({"game": {"balance": footing}}, open(f"{out}/footing.json", "w"))
print(len(names))
PY
)"
for policy in good careless; do
  "$game" --headless --autoplay=$policy --levels 1-"$count" --runs "$runs" --seed 1000 --upgrades-from "$out/footing.json" \
    --content "$out/content" --data-dir "$out/$policy-data" --report "$out/$policy.json" >/dev/null 2>&1 &
done
wait
python3 - "$out" "$runs" "$per_tier" $tiers <<'PY'
import json, sys
out, runs, per_tier, tiers = sys.argv[1], int(sys.argv[2]), int(sys.argv[3]), [int(t) for t in sys.argv[4:]]
rows = {p: {r["levelNumber"]: r for r in json.load(open(f"{out}/{p}.json"))["game"]["balance"]} for p in ("good", "careless")}
print("| Settings | Good wins | Careless wins | Levels the good bot loses at least once | Median time (s) |")
print("|---|---:|---:|---:|---:|")
failed = []
notes = []
for i, t in enumerate(tiers):
    levels = range(i * per_tier + 1, (i + 1) * per_tier + 1)
    good = sum(rows["good"][n]["won"] for n in levels) / (per_tier * runs)
    careless = sum(rows["careless"][n]["won"] for n in levels) / (per_tier * runs)
    lost = [n - i * per_tier for n in levels if rows["good"][n]["won"] < runs]
    times = sorted(rows["good"][n]["medianSeconds"] for n in levels)
    print(f"| tier{t}.json | {round(good * 100)} % | {round(careless * 100)} % | {len(lost)} of {per_tier} | {times[len(times) // 2]} |")
    if lost: notes.append(f"tier{t}: the good bot loses runs of level_" + ", level_".join(f"{n:02d}" for n in lost) + ".")
    if good < 0.9: failed.append(f"tier{t}: the good bot wins {round(good * 100)} %")
print()
for note in notes: print(note)
print("Targets: " + ("all met." if not failed else "; ".join(failed) + "."))
sys.exit(1 if failed else 0)
PY
