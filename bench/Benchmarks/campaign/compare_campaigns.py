#!/usr/bin/env python3
"""Compares the bot's campaigns run by run: outcome, frames, money and squad of every level played.

    compare_campaigns.py 'before-*.json' 'after-*.json'

Each argument is a glob of run reports (CorvelRunner --headless --autoplay=good ... --report FILE). Campaigns that
agree run for run are grouped; each group says how many reports of each side it holds. A campaign of one build does
not always repeat to the frame: the sign-in runs on the bridge's own threads in real time, so the frames spent in the
menu before the first level (and with them the random draws) vary, and so does the point at which the JIT's tiers
take over arithmetic that rounds differently. Compare groups of several campaigns of each build, run side by side.
Exits 1 when a group of the second side was never seen on the first.
"""
import collections
import glob
import json
import sys


def campaign(path):
    levels = json.load(open(path))['game']['levels']
    return tuple((l['levelNumber'], l['outcome'], l['frames'], l['moneyAtStart'], l['moneyEarned'], l['squadSize'])
                 for l in levels)


def main(before, after):
    groups = collections.OrderedDict()
    for side, pattern in (('before', before), ('after', after)):
        paths = sorted(glob.glob(pattern))
        if not paths:
            sys.exit(f'no report matches {pattern}')
        for path in paths:
            groups.setdefault(campaign(path), collections.Counter())[side] += 1
    unseen = 0
    for i, (runs, sides) in enumerate(groups.items()):
        won = sum(1 for r in runs if r[1] == 'won')
        print(f"group {i}: {sides['before']} before, {sides['after']} after; {len(runs)} runs, {won} won; "
              f"first runs {runs[:2]}")
        if sides['after'] and not sides['before']:
            unseen += 1
    print(f'{len(groups)} groups; {unseen} seen only after')
    return 1 if unseen else 0


if __name__ == '__main__':
    if len(sys.argv) != 3:
        sys.exit(__doc__)
    sys.exit(main(sys.argv[1], sys.argv[2]))
