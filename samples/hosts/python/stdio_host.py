#!/usr/bin/env python3
"""A host app for the Domora 3D module in a few lines of standard-library Python.

It starts the player headless with its host on standard input and output, answers the module's
"init" step with settings and a house, answers every call that waits for an answer, prints each
call in both directions, then sends a few calls of its own and closes the module's input, which
quits it.

    python3 samples/hosts/python/stdio_host.py                      # builds and runs the player
    python3 samples/hosts/python/stdio_host.py --player path/to/Domora.Player.dll --house my.json

The calls and which of them wait for an answer come from docs/host-calls.json.
"""

import argparse
import json
import os
import subprocess
import sys
import threading
import time
import uuid

HERE = os.path.dirname(os.path.abspath(__file__))
REPOSITORY = os.path.normpath(os.path.join(HERE, "..", "..", ".."))


def parse_arguments():
    parser = argparse.ArgumentParser(description="Drive the Domora 3D module over standard input and output.")
    parser.add_argument("--player", help="the built Domora.Player.dll (default: dotnet run the player project)")
    parser.add_argument("--house", default=os.path.join(REPOSITORY, "samples", "house.json"), help="the house to send")
    parser.add_argument("--calls", default=os.path.join(REPOSITORY, "docs", "host-calls.json"), help="the call table")
    parser.add_argument("--settle", type=float, default=4.0, help="seconds to let the house logic load before our own calls")
    return parser.parse_args()


def player_command(player):
    module_options = ["--headless", "--host", "stdio", "--no-relay"]
    if player:
        return ["dotnet", player] + module_options
    project = os.path.join(REPOSITORY, "src", "Domora.Player")
    return ["dotnet", "run", "--project", project, "--"] + module_options


class Host:
    """One module child process: writes call requests to it, reads its calls back."""

    def __init__(self, command, house, answered):
        self.house = house
        self.answered = answered
        self.init_seen = threading.Event()
        self.lock = threading.Lock()
        self.module = subprocess.Popen(command, stdin=subprocess.PIPE, stdout=subprocess.PIPE, text=True, encoding="utf-8")

    def send(self, method, parameter):
        request = {"callId": str(uuid.uuid4()), "methodName": method, "parameter": json.dumps(parameter, ensure_ascii=False)}
        print(f"host -> module  {method} {summary(parameter)}", flush=True)
        with self.lock:
            self.module.stdin.write(json.dumps(request, ensure_ascii=False) + "\n")
            self.module.stdin.flush()

    def read_calls(self):
        for line in self.module.stdout:
            try:
                call = json.loads(line)
            except json.JSONDecodeError:
                print(f"module said something that is not JSON: {line.strip()[:200]}", file=sys.stderr)
                continue
            self.on_call(call)

    def on_call(self, call):
        method = call.get("methodName")
        if method is None:  # a result record: the module's answer to one of our calls
            print(f"module -> host  result of {call.get('callId')}: {summary(call.get('data'))}", flush=True)
            return
        parameter = json.loads(call["parameter"]) if isinstance(call.get("parameter"), str) else call.get("parameter")
        print(f"module -> host  {method} {summary(parameter)}", flush=True)
        if method == "LifeCycleChanged" and (parameter or {}).get("status") == "init":
            self.send("InitData", {"settings": {"showDebug": False, "isPadStyle": True}, "house": self.house})
            self.init_seen.set()
        if method in self.answered:
            self.send("OnNativeResult", {"callId": call["callId"], "data": answer_for(method, parameter)})

    def close(self):
        with self.lock:
            self.module.stdin.close()
        return self.module.wait()


def answer_for(method, parameter):
    if method in ("MatchRooms", "MergeRooms"):
        return (parameter or {}).get("rooms", [])
    if method == "ShowDialog":
        return {"button": 0}
    return "ok"


def summary(value, limit=160):
    text = json.dumps(value, ensure_ascii=False)
    return text if len(text) <= limit else text[:limit] + f"... ({len(text)} characters)"


def first_light(house):
    return next((d for d in house.get("devices", []) if d.get("type") == "light"), None)


def main():
    arguments = parse_arguments()
    with open(arguments.house, encoding="utf-8") as f:
        house = json.load(f)
    with open(arguments.calls, encoding="utf-8") as f:
        answered = {call["name"] for call in json.load(f)["outbound"] if call["expectsAnswer"]}

    host = Host(player_command(arguments.player), house, answered)
    reader = threading.Thread(target=host.read_calls, daemon=True)
    reader.start()
    if not host.init_seen.wait(timeout=120):
        print("the module never announced its init step", file=sys.stderr)
        host.close()
        return 1

    time.sleep(arguments.settle)
    light = first_light(house)
    if light is not None:
        host.send("UpdateDeviceState", {"id": light["id"], "state": {"on": False}})
    floors = sorted(house.get("floors", []), key=lambda f: f.get("level", 0))
    if len(floors) > 1:
        host.send("ChangeFloor", {"floorId": floors[-1]["id"]})
    time.sleep(1.0)

    code = host.close()
    reader.join(timeout=10)
    print(f"the module quit with exit code {code}", flush=True)
    return code


if __name__ == "__main__":
    sys.exit(main())
