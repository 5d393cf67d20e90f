# Turns the reports of a good and a careless balance run into the markdown table of docs/balance.md, and checks
# the targets: the good bot wins every level in at least 90 % of its runs, the careless bot's win rate falls from the
# early levels to the late ones, a level lasts 25 to 70 s, and every level has at least three gate rows with a choice.
#   python3 tools/balance/balance_table.py GOOD.json CARELESS.json [content-dir]
import json, os, sys

def rows(path):
    with open(path) as f:
        report = json.load(f)
    game = report.get("game") or {}
    return report, {r["levelNumber"]: r for r in game.get("balance", [])}

def choice_rows(content):
    # A row is the gates at one z; it is a real choice when its gates do not all give the same thing.
    with open(os.path.join(content, "levels", "LevelsDatabase.json")) as f:
        files = json.load(f)["levels"]
    counts = []
    for name in files:
        with open(os.path.join(content, name)) as f:
            level = json.load(f)
        by_z = {}
        for g in level.get("gatesData", []):
            key = (g.get("gateType"), g.get("operationType"), g.get("numericalValue"), g.get("explicitId"), g.get("charactersAmount"))
            by_z.setdefault(round(g["position"][2], 1), []).append(key)
        counts.append(sum(1 for gates in by_z.values() if len(gates) >= 2 and len(set(gates)) >= 2))
    return counts

def pct(x):
    return f"{round(x * 100)} %"

def main():
    if len(sys.argv) < 3:
        print(__doc__ or "usage: balance_table.py GOOD.json CARELESS.json [content-dir]", file=sys.stderr)
        return 2
    root = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..")
    content = sys.argv[3] if len(sys.argv) > 3 else os.path.join(root, "content")
    good_report, good = rows(sys.argv[1])
    careless_report, careless = rows(sys.argv[2])
    choices = choice_rows(content)
    print("| Level | Good wins | Careless wins | Median time (s) | Squad at 1st finish | Money earned | Upgrades affordable after | Upgrades played with | Gate rows with a choice |")
    print("|---:|---:|---:|---:|---:|---:|---:|---|---:|")
    failures = []
    levels = sorted(set(good) | set(careless))
    for n in levels:
        g, c = good.get(n), careless.get(n)
        rows_with_choice = choices[n - 1] if n - 1 < len(choices) else 0
        squad = g.get("medianSquadAtFirstFinish") if g else None
        squad_text = "-" if squad is None else f"{squad:g}"
        print(f"| {n} | {pct(g['winRate']) if g else '-'} | {pct(c['winRate']) if c else '-'} | {g['medianSeconds'] if g else '-'} | "
              f"{squad_text} | {g['medianMoneyEarned']:g} | {g['upgradesAffordable']} | {g['upgradesAtStart']} | {rows_with_choice} |"
              if g else f"| {n} | - | {pct(c['winRate']) if c else '-'} | - | - | - | - | - | {rows_with_choice} |")
        if not g or g["winRate"] < 0.9: failures.append(f"level {n}: the good bot wins {pct(g['winRate']) if g else 'nothing'}")
        if g and not 25 <= g["medianSeconds"] <= 70: failures.append(f"level {n}: a level lasts {g['medianSeconds']} s")
        if rows_with_choice < 3: failures.append(f"level {n}: {rows_with_choice} gate rows with a choice")
    third = max(1, len(levels) // 3)
    early = [careless[n]["winRate"] for n in levels[:third] if n in careless]
    late = [careless[n]["winRate"] for n in levels[-third:] if n in careless]
    if early and late:
        e, l = sum(early) / len(early), sum(late) / len(late)
        print()
        print(f"Careless bot: {pct(e)} won in levels {levels[0]}-{levels[third - 1]}, {pct(l)} in levels {levels[-third]}-{levels[-1]}.")
        if not (e > 0.5 > l): failures.append(f"the careless bot wins {pct(e)} early and {pct(l)} late")
    runs = next(iter(good.values()))["runs"] if good else 0
    print(f"Runs per level: {runs}; errors logged: good {good_report.get('errorCount', 0)}, careless {careless_report.get('errorCount', 0)}.")
    print()
    print("Targets: " + ("all met." if not failures else "not met: " + "; ".join(failures) + "."))
    return 0 if not failures else 1

if __name__ == "__main__":
    sys.exit(main())
