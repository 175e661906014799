#!/usr/bin/env python3
"""Compares the frame sheets two clients printed: the same rolls and totals for each player, in any order."""
import sys


def sheet(path):
    lines = [l.rstrip("\n") for l in open(path, encoding="utf-8")]
    starts = [i for i, l in enumerate(lines) if l.startswith("stage ")]
    if not starts:
        sys.exit(f"{path}: no frame sheet")
    i, players = starts[-1] + 1, []
    while i + 1 < len(lines) and len(lines[i]) > 12 and not lines[i].startswith("result"):
        players.append((lines[i][:12].strip().rstrip("*"), lines[i][12:], lines[i + 1][12:]))
        i += 2
    return sorted(players)


a, b = sheet(sys.argv[1]), sheet(sys.argv[2])
if len(a) != 2 or a != b:
    print("the sheets differ:", a, b, sep="\n")
    sys.exit(1)
print("\n".join(f"{n:<12}{r}\n{'':<12}{t}" for n, r, t in a))


def objects(path, what):
    """The balls, pins and obstacles a client printed it shared with its rival or took from it."""
    key = f"relay objects {what}:"
    found = [l.strip() for l in open(path, encoding="utf-8") if l.strip().startswith(key)]
    if not found:
        sys.exit(f"{path}: no relay object report")
    return found[-1][len(key):].strip()


# What one screen shared, the other took as copies of the rival's balls, pins and obstacles.
for x, y in ((sys.argv[1], sys.argv[2]), (sys.argv[2], sys.argv[1])):
    if objects(x, "shared") != objects(y, "seen"):
        print(f"{x} shared {objects(x, 'shared')} but {y} saw {objects(y, 'seen')}")
        sys.exit(1)
print("relay objects agree:", objects(sys.argv[1], "shared"), "/", objects(sys.argv[2], "shared"))
