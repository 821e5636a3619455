#!/usr/bin/env python3
"""A new role whose stage record lets it enter STAGE: the game creates the role at its first login (the bot
logs in), the role's state is read the moment its account is committed, the game is stopped, and the state
is written back with only the stage record changed.  usage: balance_fresh_role.py HOME STAGE KELPMOA_DLL"""
import json, os, signal, sqlite3, subprocess, sys, time

home, stage, dll = sys.argv[1], int(sys.argv[2]), sys.argv[3]
database = os.path.join(home, "kelpmoa", "server", "kelpmoa.db")
account = os.path.join(home, "kelpmoa", "account.json")
game = subprocess.Popen(["dotnet", dll, "--headless", "--autoplay", "1", "--seed", "1"],
                        env={**os.environ, "XDG_DATA_HOME": home}, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
state = None
deadline = time.time() + 120
while state is None and time.time() < deadline:
    time.sleep(0.02)
    # The game keeps its account once the server's answer arrives, after the server committed the role.
    try:
        if not json.load(open(account))["Current"]["Account"]:
            continue
    except (OSError, ValueError, KeyError):
        continue
    try:
        with sqlite3.connect(database, timeout=1) as db:
            state = db.execute("select r.role_id, r.state from roles r join accounts a on a.role_id = r.role_id").fetchone()
    except sqlite3.OperationalError:
        pass
game.send_signal(signal.SIGKILL)
game.wait()
if state is None:
    sys.exit("the role was not created within 120 s")
role_id, text = state


def varint(data, at):
    """A varint at data[at]: its value and where the next item starts."""
    value, shift = 0, 0
    while True:
        byte = data[at]
        value |= (byte & 0x7F) << shift
        at += 1
        if byte < 0x80:
            return value, at
        shift += 7


def encode_varint(value):
    out = bytearray()
    while value >= 0x80:
        out.append((value & 0x7F) | 0x80)
        value >>= 7
    out.append(value)
    return bytes(out)


if isinstance(text, bytes) and text[:1] == b"\x01":
    # The compact document: format byte, role id, nick name, head id, gold, gems, then the stage record (zigzag).
    at = 1
    _, at = varint(text, at)
    length, at = varint(text, at)
    at += max(length - 1, 0)
    for _ in range(3):
        _, at = varint(text, at)
    _, end = varint(text, at)
    written = text[:at] + encode_varint(stage << 1) + text[end:]
else:
    role = json.loads(text)
    key = next(k for k in role if k.lower() == "gaterecode")
    role[key] = stage
    written = json.dumps(role, ensure_ascii=False, separators=(",", ":"))
    written = written.encode() if isinstance(text, bytes) else written
with sqlite3.connect(database) as db:
    db.execute("update roles set state = ? where role_id = ?", (written, role_id))
