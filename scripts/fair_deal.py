#!/usr/bin/env python3
"""Checks a game's deal against its revealed seed, following the rules of the README's "Fair deals" section.

  python3 scripts/fair_deal.py replay.json
      replay.json is the reply of GET user/game/replay?session_id=… for a finished game: checks the seed against
      the commit and re-derives every die of the train, every enemy's square and bounty and every additional
      puck's colour, square and bounty; prints what it checked and exits non-zero on any difference.
  python3 scripts/fair_deal.py --pick SEED_HEX CLIENT_SEED STREAM N COUNT
      prints the place (0 to COUNT - 1) that number N of a stream (":dice:", ":enemy:", …) draws.
"""
import hashlib
import hmac
import json
import sys

COLOURS = ["green", "yellow", "blue"]
BASE_BOUNTY = {"green": 5, "yellow": 10, "blue": 5}
SQUARES = list(range(1, 51))


def pick(seed, client_seed, stream, n, count):
    text = f"{client_seed}{stream}{n}"
    retry = 0
    while True:
        message = text if retry == 0 else f"{text}:{retry}"
        for b in hmac.new(seed, message.encode("utf-8"), hashlib.sha256).digest():
            if b < 256 - 256 % count:
                return b % count
        retry += 1


def check(replay):
    data = replay["data"]
    game = data["game"]
    seed = bytes.fromhex(data["fair_seed"])
    client_seed = game["client_seed"]
    problems = []
    if hashlib.sha256(seed).hexdigest() != game["fair_commit"]:
        problems.append("the seed does not hash to the commit")

    dice_list = game["dice_list"]
    train = game["dice_train"]
    for i, value in enumerate(train, start=1):
        derived = dice_list[pick(seed, client_seed, ":dice:", i, len(dice_list))]
        if derived != value:
            problems.append(f"die {i}: dealt {value}, derived {derived}")

    enemies = [p for p in game["pucks"] if p["type"] != "userPuck"]
    extras = [p for n in range(1, 5) for p in game["additional_pucks"][f"additional_puck_{n}"]]
    extra_ids = {p["id"] for p in extras}
    free = list(SQUARES)
    for puck in sorted(enemies + extras, key=lambda p: p["id"]):
        pid = puck["id"]
        colour = COLOURS[pick(seed, client_seed, ":extra:", pid, 3)] if pid in extra_ids else puck["color"]
        if colour != puck["color"]:
            problems.append(f"puck {pid}: colour {puck['color']}, derived {colour}")
        if puck["starting_position"] != -1:
            squares = free or SQUARES
            square = squares[pick(seed, client_seed, ":enemy:", pid, len(squares))]
            if square in free:
                free.remove(square)
            if square != puck["starting_position"]:
                problems.append(f"puck {pid}: square {puck['starting_position']}, derived {square}")
        bounty = BASE_BOUNTY[colour] * (1 + pick(seed, client_seed, ":bounty:", pid, 3))
        if bounty != puck["bounty"]:
            problems.append(f"puck {pid}: bounty {puck['bounty']}, derived {bounty}")

    print(f"{len(train)} dice, {len(enemies)} enemies, {len(extras)} additional pucks checked")
    for problem in problems:
        print(problem)
    return not problems


def main(args):
    if len(args) == 6 and args[0] == "--pick":
        print(pick(bytes.fromhex(args[1]), args[2], args[3], int(args[4]), int(args[5])))
        return 0
    if len(args) == 1:
        with open(args[0], encoding="utf-8") as f:
            ok = check(json.load(f))
        print("fair" if ok else "NOT FAIR")
        return 0 if ok else 1
    print(__doc__, file=sys.stderr)
    return 2


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
