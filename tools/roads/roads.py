#!/usr/bin/env python3
"""The player's roads through the real game window under Xvfb, driven only by mouse and keyboard (xdotool)
against the stand-in server as ./run.sh starts it on a fresh data folder. Each step is checked by the client's
log (the screen it names, the requests and events), by the client's own state read back through its debug probe
(the board position), and by a screenshot of the window (not blank, the expected nodes drawn, the board's pieces
where the client holds them). Every step's picture is kept under the artifact folder.

  tools/roads/roads.py ARTIFACT_DIR [--road a|a-second|a-english|b ...]

Run it under a virtual display (tools/check_roads.sh does). Exit code 1 names the failed step.
"""
import argparse
import json
import os
import random
import re
import shutil
import socket
import subprocess
import sys
import tempfile
import time
import traceback

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from window import RoadFailure, Window  # noqa: E402
import xshot  # noqa: E402,F401

REPO = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))

# Popups the main screen and the lobby put up by themselves (delayed offers, rewards): closed when they stand in
# the way, through their own buttons.
OFFERS = {
    "UIEventPopup": r"UIEventPopup/Card/Header/CloseButton$",
    "RQ_UIEventPopup": r"UIEventPopup/Card/Header/CloseButton$",
    "UIDailyGetFreeCoinPopup": r"UIDailyGetFreeCoinPopup/Card/Header/CloseButton$",
}


def free_port():
    s = socket.socket()
    s.bind(("127.0.0.1", 0))
    port = s.getsockname()[1]
    s.close()
    return port


def amount(text):
    """A shown amount ("10K", "-2K", "+1.5M", "2,000") as a number, with the precision it was shown with."""
    m = re.fullmatch(r"\s*([+-]?)([\d.,]+)\s*([KMB]?)\s*", text or "")
    if not m:
        return None, None
    sign = -1 if m.group(1) == "-" else 1
    digits = m.group(2).replace(",", "")
    unit = {"": 1, "K": 1_000, "M": 1_000_000, "B": 1_000_000_000}[m.group(3)]
    decimals = len(digits.split(".")[1]) if "." in digits else 0
    return sign * float(digits) * unit, unit / (10 ** decimals)


def same_amount(text, value):
    shown, precision = amount(text)
    return shown is not None and abs(shown - value) < precision


class Road:
    def __init__(self, name, artifacts, slowness):
        self.name = name
        self.artifacts = os.path.join(artifacts, name)
        shutil.rmtree(self.artifacts, ignore_errors=True)
        os.makedirs(self.artifacts)
        self.work = tempfile.mkdtemp(prefix=f"road-{name}-")
        self.slowness = slowness
        self.pictures = 0
        self.steps = []
        self.windows = []
        self.started = time.monotonic()
        self.env = dict(os.environ)
        self.env["XDG_DATA_HOME"] = os.path.join(self.work, "share")
        self.env["XIANGQI_SERVER"] = f"127.0.0.1:{free_port()}"
        self.server_data = os.path.join(self.env["XDG_DATA_HOME"], "xiangqi-local-server")
        self.server = None

    def picture_path(self, window, label):
        self.pictures += 1
        safe = re.sub(r"[^A-Za-z0-9_.-]+", "-", label)
        return os.path.join(self.artifacts, f"{self.pictures:02d}-{window}-{safe}.png")

    def step(self, title):
        now = time.monotonic()
        if self.steps:
            self.steps[-1][1] = now - self.steps[-1][1]
        self.steps.append([title, now])
        print(f"  [{now - self.started:6.1f}s] {self.name}: {title}", flush=True)

    def window(self, name, args=(), left=0):
        env = dict(self.env)
        env["XIANGQI_DATA_DIR"] = os.path.join(self.work, "client-" + name.split("#")[0])
        w = Window(self, name, env, args, left)
        self.windows.append(w)
        return w

    def start_server(self):
        """The stand-in server as the README starts it, for roads with two windows (./run.sh then uses it)."""
        os.makedirs(os.path.join(self.server_data, "logs"), exist_ok=True)
        port = self.env["XIANGQI_SERVER"].rsplit(":", 1)[1]
        log = open(os.path.join(self.server_data, "logs", "local_server.log"), "ab")
        self.server = subprocess.Popen(["dotnet", "local_server/bin/Debug/net10.0/Xiangqi.LocalServer.dll", "--port", port,
                                        "--data", self.server_data], stdout=log, stderr=subprocess.STDOUT, cwd=REPO)
        self.env["XIANGQI_CA_CERT"] = os.path.join(self.server_data, "ca.crt")
        deadline = time.monotonic() + 60 * self.slowness
        while time.monotonic() < deadline:
            if self.server.poll() is not None:
                raise RoadFailure("the stand-in server stopped during start-up")
            try:
                socket.create_connection(("127.0.0.1", int(port)), 1).close()
                return
            except OSError:
                time.sleep(0.2)
        raise RoadFailure("the stand-in server never listened")

    def outbox_pin(self, address, after):
        """The newest confirmation code mailed to the address after the given time (the server's outbox)."""
        outbox = os.path.join(self.server_data, "outbox")
        for name in sorted(os.listdir(outbox) if os.path.isdir(outbox) else [], reverse=True):
            path = os.path.join(outbox, name)
            if os.path.getmtime(path) < after:
                continue
            text = open(path, encoding="utf-8").read()
            if f"To: {address}" in text:
                m = re.search(r"\b(\d{6})\b", text)
                if m:
                    return m.group(1)
        return None

    def finish(self, failure=None):
        if self.steps:
            self.steps[-1][1] = time.monotonic() - self.steps[-1][1]
        if failure:
            for w in self.windows:
                try:
                    w.shot("failure")
                except Exception:  # the picture of a failure must not hide it
                    pass
            for w in self.windows:
                probe = os.path.join(w.probe_dir, "probe.json")
                if os.path.exists(probe):
                    shutil.copy(probe, os.path.join(self.artifacts, f"probe-{w.name.replace('#', '-')}.json"))
                if os.path.exists(w.log_path):
                    shutil.copy(w.log_path, os.path.join(self.artifacts, f"client-{w.name.replace('#', '-')}.log"))
        for w in self.windows:
            w.stop()
        if self.server is not None and self.server.poll() is None:
            self.server.terminate()
            try:
                self.server.wait(30)
            except subprocess.TimeoutExpired:
                self.server.kill()
        server_log = os.path.join(self.server_data, "logs", "local_server.log")
        if failure and os.path.exists(server_log):
            shutil.copy(server_log, os.path.join(self.artifacts, "local_server.log"))
        with open(os.path.join(self.artifacts, "steps.txt"), "w") as f:
            for title, seconds in self.steps:
                f.write(f"{seconds:7.1f}s  {title}\n")
            f.write(f"total {time.monotonic() - self.started:.1f}s" + (f"; FAILED: {failure}" if failure else "; passed") + "\n")
        shutil.rmtree(self.work, ignore_errors=True)


# ---- steps shared by the roads


def dismiss_offers(w, keep=()):
    """Closes the delayed offers on top of the screen, if any."""
    for _ in range(6):
        _, popups = w.screens()
        top = popups[-1] if popups else None
        if top in OFFERS and top not in keep:
            w.click(OFFERS[top])
            w.wait(lambda: top not in w.screens()[1], f"{top} to close", 20)
        else:
            return


def click(w, pattern, text=None):
    dismiss_offers(w)
    return w.click(pattern, text)


def settle_main_screen(w, view):
    """The main screen's delayed offers come 1.5 s and 2 s after it shows: let them come, then close them."""
    w.wait_screen(view)
    deadline = time.monotonic() + 4
    while time.monotonic() < deadline:
        if any(p in OFFERS for p in w.screens()[1]):
            break
        time.sleep(0.2)
    time.sleep(0.7)  # the second offer follows the first within half a second
    dismiss_offers(w)


def choose_language(w, english):
    w.wait_log("Loading: waiting for the language choice")
    w.wait_screen("UILoadingView", "UIChooseLanguagePopup")
    w.click(r"Languages/Language1$" if english else r"Languages/Language0$")
    w.shot("language-chooser", expect=[r"UIChooseLanguagePopup/Card/Footer/OkButton$"])
    w.click(r"UIChooseLanguagePopup/Card/Footer/OkButton$")
    w.wait_log("Loading: the sign-in panel is shown")
    w.wait(lambda: w.nodes(r"LoginPanel/RegisterButton$"), "the sign-in panel's buttons")
    w.shot("sign-in-panel", expect=[r"LoginPanel/UsernameField$", r"LoginPanel/LoginButton$"])


def register(road, w, username, password, display_name):
    road.step("registration of a new account")
    w.click(r"LoginPanel/RegisterButton$")
    w.wait_screen("UILoadingView", "UIRegisterPopup")
    w.fill(r"UIRegisterPopup/Card/Body/UsernameField$", username)
    w.fill(r"UIRegisterPopup/Card/Body/PasswordField$", password)
    w.fill(r"UIRegisterPopup/Card/Body/RePasswordField$", password)
    w.click(r"UIRegisterPopup/Card/Body/PolicyToggle$")
    w.wait(lambda: any((n.get("text") or "").startswith("on ") for n in w.nodes(r"PolicyToggle$")), "the terms ticked")
    w.shot("register", expect=[r"UIRegisterPopup/Card/Footer/RegisterButton$"])
    w.mark_log()
    w.click(r"UIRegisterPopup/Card/Footer/RegisterButton$")
    m = w.wait_log(r'OperationResponse register: [^\n]*ReturnCode: Ok[^\n]*"e":0,"UserId":"([0-9a-f]+)"', "the server's yes to the registration", regex=True)
    user_id = m.group(1)
    if password in w.log_text() or password in open(os.path.join(w.probe_dir, "probe.json"), encoding="utf-8").read():
        raise RoadFailure("the typed password reached the client log or the probe")
    w.wait_screen("UILoadingView", "UIMessageBoxPopup")
    w.shot("registered", expect=[r"UIMessageBoxPopup/Panel/Buttons/Button$"])
    w.click(r"UIMessageBoxPopup/Panel/Buttons/Button$")

    road.step("the first display name")
    w.wait_screen(popup="UIEnterDisplayNamePopup")
    w.fill(r"UIEnterDisplayNamePopup/Card/Body/DisplayNameField$", display_name)
    w.shot("display-name", expect=[r"UIEnterDisplayNamePopup/Card/Footer/OkButton$"])
    w.mark_log()
    w.click(r"UIEnterDisplayNamePopup/Card/Footer/OkButton$")
    w.wait_log(r"OperationResponse enterDisplayName: [^\n]*\"e\":0", "the display name accepted", regex=True)
    w.wait_screen(popup="UIMessageBoxPopup")
    w.click(r"UIMessageBoxPopup/Panel/Buttons/Button$")
    return user_id


def main_screen(road, w, view, display_name, coins=None):
    road.step("the main screen")
    settle_main_screen(w, view)
    w.wait(lambda: any(n.get("text") == display_name for n in w.nodes(view + r"/Header/DisplayName$", kinds=("text",))),
           "the player's name in the header")
    if coins is not None:
        w.wait(lambda: any(same_amount(n.get("text"), coins) for n in w.nodes(view + r"/Header/Coins$")), f"{coins} coins in the header")
    w.shot("main-screen", expect=[view + r"/Header/Avatar$", view + r"/Header/Coins$"])


def confirm_email(road, w, address):
    road.step("e-mail confirmation from the settings")
    click(w, r"Tools/SettingButton/Button$")
    w.wait_screen(popup="UISettingPopup")
    # the settings show the address read-only; the confirmation popup takes it
    w.click(r"Account/ConfirmEmailButton$")
    w.wait_screen(popup="UIConfirmEmailPopup")
    w.fill(r"UIConfirmEmailPopup/Card/Body/EmailField$", address)
    sent = time.time() - 1
    w.click(r"UIConfirmEmailPopup/Card/Body/ResendCodeButton$")
    pin = w.wait(lambda: road.outbox_pin(address, sent), "the PIN in the server's outbox", 60)
    w.fill(r"UIConfirmEmailPopup/Card/Body/PinCodeField$", pin)
    w.shot("confirm-email", expect=[r"UIConfirmEmailPopup/Card/Footer/OkButton$"])
    w.mark_log()
    w.click(r"UIConfirmEmailPopup/Card/Footer/OkButton$")
    w.wait_log(r"OperationResponse verifyEmail: [^\n]*\"e\":0", "the PIN accepted", regex=True)
    w.wait(lambda: "UIConfirmEmailPopup" not in w.screens()[1], "the confirmation popup to close")
    w.wait(lambda: any(not n["interactable"] for n in w.nodes(r"Account/ConfirmEmailButton$")), "the settings to show the address confirmed")
    w.wait(lambda: w.nodes(r"UISettingPopup/Card/Body/Account/EmailField$", text="^" + re.escape(address) + "$"), "the confirmed address in the settings")
    w.shot("email-confirmed", expect=[r"Account/ConfirmEmailButton$"])
    w.click(r"UISettingPopup/Card/Header/CloseButton$")
    w.wait(lambda: "UISettingPopup" not in w.screens()[1], "the settings to close")


def room_board(w):
    for b in w.probe().get("boards", []):
        if b["owner"] == "UIInroomView":
            return b
    return None


def board_after(position, piece, to):
    rows = [list(r) for r in position.split("/")]
    rows[piece["y"]][piece["x"]], rows[to["y"]][to["x"]] = ".", rows[piece["y"]][piece["x"]]
    return "/".join("".join(r) for r in rows)


def make_move(road, w, rng):
    """Clicks one of the local player's pieces that has somewhere to go, then one of its markers; returns when the
    client holds the moved position (from the server's announcement)."""
    me = w.probe()["localPlayer"]
    board = room_board(w)
    pieces = [p for p in board["pieces"] if p["team"] == me]
    rng.shuffle(pieces)
    for piece in pieces:
        if not w.probe().get("gameRunning"):
            return None  # mated by the last answer
        r = piece["rect"]
        w.click_at(r[0] + r[2] / 2, r[1] + r[3] / 2)
        try:
            selected = w.wait(lambda: (room_board(w) or {}).get("selected") == piece["id"] and room_board(w), "the piece selected", 3)
        except RoadFailure:
            continue
        markers = selected["markers"]
        if not markers:
            continue
        # a capture now and then, else any step
        target = rng.choice(markers)
        expected = board_after(selected["position"], piece, target)
        t = target["rect"]
        w.click_at(t[0] + t[2] / 2, t[1] + t[3] / 2)
        w.wait_log("Probe: board UIInroomView " + expected, "the moved position in the client's board", 30)
        return expected
    if w.probe().get("gameRunning"):
        w.wait(lambda: not w.probe().get("gameRunning"), "the end of a game where no piece can move", 30)
    return None


def play_bot_game(road, w, rng, guard_seconds):
    """Clicks moves until the resign guard has passed, then resigns (a mate on the way ends the game too)."""
    road.step("a full game against the bot, by clicks on the board")
    started = time.monotonic()
    moves = 0
    while True:
        p = w.probe()
        if not p.get("gameRunning"):
            break
        board = room_board(w)
        if board["turn"] != p["localPlayer"]:
            w.wait(lambda: not w.probe().get("gameRunning") or room_board(w)["turn"] == w.probe()["localPlayer"], "the bot's answer", 60)
            continue
        if time.monotonic() - started > guard_seconds:
            break
        if make_move(road, w, rng) is None:
            break
        moves += 1
        if moves % 4 == 1:
            w.wait(lambda: not w.probe().get("gameRunning") or room_board(w)["turn"] == w.probe()["localPlayer"], "the bot's answer", 60)
            if w.probe().get("gameRunning"):
                w.board_shot(f"move-{moves}", lambda: room_board(w))
    resigned = False
    if w.probe().get("gameRunning"):
        road.step(f"resign after {moves} moves and the resign guard")
        w.mark_log()
        w.click(r"UIInroomView/ActionBar/Option$")
        w.click(r"Rows/WantLost$")
        w.wait_screen("UIInroomView", "UIYesNoMessageBoxPopup")
        w.shot("resign-question")
        w.click(r"UIYesNoMessageBoxPopup/Panel/Buttons/OkButton$")
        resigned = True
    return moves, resigned


def result_rows(road, w, user_id):
    road.step("the result rows and balances")
    m = w.wait_log(r"Event: onEndRoom : Parameters: (\{[^\n]*\})\.\n", "the game's end", 60, regex=True)
    end = json.loads(m.group(1))
    mine = [x for x in end["Players"] if x["UserId"] == user_id][0]
    # the position the game ended on: the last the board showed before it was set up again (the end's last move
    # may come in the frame of the end itself)
    shown = re.findall(r"Probe: board UIInroomView (\S+) turn", w.log_text())
    final = [x for x in shown if x != shown[0]][-1]
    row = w.wait(lambda: [n for n in w.nodes(r"ResultBottom/", kinds=("text",)) if amount(n.get("text"))[0] is not None], "the result rows", 30)
    coin_texts = [n["text"] for n in w.nodes(r"ResultBottom/", kinds=("text",))]
    if not any(same_amount(t, mine["CoinBonus"]) for t in coin_texts):
        raise RoadFailure(f"the result row shows {coin_texts}, the server gave {mine['CoinBonus']} coins")
    w.shot("result", expect=[r"ResultBottom"])
    del row
    return end, mine, final


def profile_and_replay(road, w, view, mine, final, resigned, handlog_text):
    road.step("the profile with the new statistics")
    click(w, view + r"/Header/Avatar$")
    w.wait_screen(popup="UIPlayerInfoPopup") if view == "UIMainScreenView" else w.wait(lambda: any("PlayerInfoPopup" in p for p in w.screens()[1]), "the profile")
    losses = "1" if resigned or mine["CoinBonus"] < 0 else "0"
    wins = "1" if mine["CoinBonus"] > 0 else "0"
    w.wait(lambda: [n for n in w.nodes(r"PlayerInfoPopup/Card/Body/Stats/Classic1$", kinds=("text",)) if n["text"] == losses], "the profile's losses", 30)
    w.wait(lambda: [n for n in w.nodes(r"PlayerInfoPopup/Card/Body/Stats/Classic0$", kinds=("text",)) if n["text"] == wins], "the profile's wins", 30)
    w.wait(lambda: [n for n in w.nodes(r"PlayerInfoPopup/Card/Body/RankCard/Trophies$", kinds=("text",)) if n["text"] == str(mine["Mmr"])],
           "the profile's trophies", 30)
    w.shot("profile", expect=[r"PlayerInfoPopup/Card/Body/Stats/Classic1$", r"PlayerInfoPopup/Card/Body/Actions/HandLogButton$"])

    road.step("the game's replay from the profile")
    w.click(r"PlayerInfoPopup/Card/Body/Actions/HandLogButton$")
    w.wait(lambda: any("PlayerHandLogPopup" in p for p in w.screens()[1]), "the game history")
    w.wait(lambda: w.nodes(r"PlayerHandLogPopup/Card/Body/Content/Cell$", text=handlog_text), "the game in the history", 30)
    w.shot("game-history", expect=[r"PlayerHandLogPopup/Card/Body/Content/Cell$"])
    w.click(r"PlayerHandLogPopup/Card/Body/Content/Cell$", text=handlog_text)
    w.wait(lambda: any("DetailHandLogPopup" in p for p in w.screens()[1]), "the replay", 30)
    for _ in range(3):
        w.click(r"DetailHandLogPopup/Buttons/Speed$")
    w.wait(lambda: w.nodes(r"DetailHandLogPopup/Buttons/Speed$", text="X8"), "the fastest speed")
    w.shot("replay-playing", expect=[r"DetailHandLogPopup/ChineseChessRoomPopup/Plate/Content/RiverLeft$", r"DetailHandLogPopup/Timeline/Timer$"])

    def over():
        timer = w.nodes(r"DetailHandLogPopup/Timeline/Timer$", kinds=("text",))
        if not timer:
            return False
        parts = [x.strip() for x in timer[0]["text"].split("/")]
        return len(parts) == 2 and parts[0] == parts[1]
    w.wait(over, "the replay's end", 120)
    replayed = [b for b in w.probe()["boards"] if "DetailHandLog" in b["owner"]][0]
    if replayed["position"] != final:
        raise RoadFailure(f"the replay ends on {replayed['position']}, the game ended on {final}")
    w.board_shot("replay-end", lambda: replayed, expect=[r"DetailHandLogPopup/ChineseChessRoomPopup/Plate/Content/RiverLeft$"])
    w.click(r"DetailHandLogPopup/TopBar/Close$")
    w.wait(lambda: not any("DetailHandLogPopup" in p for p in w.screens()[1]), "the replay to close")


def logout(road, w, username):
    road.step("logout from the settings")
    click(w, r"Tools/SettingButton/Button$")
    w.wait(lambda: any("SettingPopup" in p for p in w.screens()[1]), "the settings")
    w.click(r"SettingPopup/Card/Footer/LogoutButton$")
    w.wait(lambda: any("YesNoMessageBoxPopup" in p for p in w.screens()[1]), "the sign-out question")
    w.mark_log()
    w.click(r"YesNoMessageBoxPopup/Panel/Buttons/OkButton$")
    w.wait_log("OperationRequest logout")
    w.wait_screen("UILoadingView")
    w.wait_log("Loading: the sign-in panel is shown")
    if username:
        w.wait(lambda: w.nodes(r"LoginPanel/UsernameField$", text="^" + re.escape(username) + "$", kinds=("input",)), "the stored user name in the panel")
    w.wait(lambda: w.nodes(r"LoginPanel/(LoginButton|DeviceLoginButton)$"), "the sign-in panel's buttons")
    w.shot("signed-out", expect=[r"LoginPanel/(LoginButton|DeviceLoginButton)$"])


# ---- the roads


def road_a(road, edition, english):
    """A new player's whole road in one window: registration to replay, logout, and a second start."""
    rng = random.Random(7 + edition + 2 * english)
    args = ["--edition", str(edition)] if edition else []
    view = "UIMainScreenView"
    suffix = f"{os.getpid() % 10000:04d}{random.randrange(1000):03d}"
    username, password, display_name = f"road{suffix}", "Secret-42x", ("Road Runner" if english else "Nguoi Di Duong")
    address = f"road{suffix}@example.com"

    w = road.window("player", args)
    if edition == 0:
        road.step("start, language chooser, sign-in panel")
        choose_language(w, english)
        user_id = register(road, w, username, password, display_name)
    else:
        # the second edition asks no language and has no accounts of its own: a guest plays
        road.step("start, sign-in panel, a guest's sign-in")
        w.wait_log("Loading: the sign-in panel is shown")
        w.wait(lambda: w.nodes(r"LoginPanel/DeviceLoginButton$"), "the guest's button")
        w.shot("sign-in-panel", expect=[r"LoginPanel/DeviceLoginButton$"])
        w.mark_log()
        w.click(r"LoginPanel/DeviceLoginButton$")
        m = w.wait_log(r'OperationResponse login: [^\n]*ReturnCode: Ok[^\n]*"e":0,"UserId":"([0-9a-f]+)"', "the guest's sign-in", regex=True)
        user_id = m.group(1)
        road.step("the first display name")
        w.wait_screen(popup="UIEnterDisplayNamePopup")
        w.fill(r"UIEnterDisplayNamePopup/Card/Body/DisplayNameField$", display_name)
        w.click(r"UIEnterDisplayNamePopup/Card/Footer/OkButton$")
        w.wait_log(r"OperationResponse enterDisplayName: [^\n]*\"e\":0", "the display name accepted", regex=True)
        w.wait_screen(popup="UIMessageBoxPopup")
        w.click(r"UIMessageBoxPopup/Panel/Buttons/Button$")
    main_screen(road, w, view, display_name, coins=10_000)
    if edition == 0:
        confirm_email(road, w, address)  # the second edition's settings have no e-mail

    road.step("quick play")
    w.mark_log()
    click(w, r"ClassicFastButton$|ClassicModeButton$")
    w.wait_screen("UILobbyView")
    w.shot("lobby", expect=[r"UILobbyView/Footer/PlayNowButton$"])
    click(w, r"UILobbyView/Footer/PlayNowButton$")
    w.wait_screen("UIInroomView")
    w.wait_log("Probe: board UIInroomView ")

    road.step("a bot seated")
    w.wait(lambda: len(w.nodes(r"UIInroomView/Seats/SeatTop/Name$", text=r"\S", kinds=("text",))) > 0, "the bot in the top seat", 60)
    w.click(r"UIInroomView/ActionBar/Ready$")
    w.wait(lambda: w.probe().get("gameRunning"), "the game's start", 60)
    m = w.wait_log(r'OperationResponse joinOrCreateRoom[^\n]*"SpeedMode":(\d)', "the room's speed", regex=True)
    guard = 90 if m.group(1) == "0" else 60
    w.board_shot("game-start", lambda: room_board(w), expect=[r"UIInroomView/ChineseChessRoomPopup/Plate/Content/RiverLeft$", r"UIInroomView/Seats/SeatTop$"])

    moves, resigned = play_bot_game(road, w, rng, guard + 3)
    end, mine, final = result_rows(road, w, user_id)

    road.step("back to the main screen with the new balance")
    click(w, r"UIInroomView/TopBar/Leave$")
    w.wait_screen("UILobbyView")
    w.wait(lambda: any(same_amount(n.get("text"), mine["CustomProperties"]["Coin"]) for n in w.nodes(r"UILobbyView/Header/Coins$")),
           "the lobby header's new balance", 30)
    w.shot("lobby-after-game", expect=[r"UILobbyView/Header/Coins$"])
    click(w, r"UILobbyView/Header/BackButton$")
    settle_main_screen(w, view)
    w.wait(lambda: any(same_amount(n.get("text"), mine["CustomProperties"]["Coin"]) for n in w.nodes(view + r"/Header/Coins$")),
           "the main screen's new balance", 30)

    handlog = "Thua|Loss" if mine["CoinBonus"] < 0 else "Thắng|Win|Hòa|Draw"
    profile_and_replay(road, w, view, mine, final, resigned, handlog)
    # the replay's close leads to the lobby
    w.wait(lambda: w.screens()[0] and w.screens()[0][-1] in ("UILobbyView", view), "a screen after the replay")
    logout(road, w, username if edition == 0 else None)

    w.mark_log()
    if edition == 0:
        road.step("sign in again with the stored user name and password")
        w.click(r"LoginPanel/LoginButton$")
        signed_in = f'OperationRequest login. Parameters: {{"Username":"{username}","Password":"***"'
    else:
        road.step("sign in again as the same guest")
        w.click(r"LoginPanel/DeviceLoginButton$")
        signed_in = "OperationRequest login. Parameters: "
    w.wait_log(signed_in)
    w.wait_log(f'OperationResponse login: [^\n]*"UserId":"{user_id}"', "the same account signed in", regex=True)
    settle_main_screen(w, view)
    w.stop()

    road.step("a second start signs in by the stored method")
    w2 = road.window("player#2", args)
    w2.wait_log(signed_in, "the stored sign-in", 120)
    w2.wait_log(f'OperationResponse login: [^\n]*"UserId":"{user_id}"', "the stored sign-in's answer", regex=True)
    main_screen(road, w2, view, display_name, coins=mine["CustomProperties"]["Coin"])
    if "UIChooseLanguagePopup" in w2.log_text():
        raise RoadFailure("the second start asked for the language again")
    return moves


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("artifacts")
    parser.add_argument("--road", action="append", choices=["a", "a-second", "a-english", "b"])
    parser.add_argument("--slowness", type=float, default=float(os.environ.get("ROADS_SLOWNESS", "1")))
    args = parser.parse_args()
    os.chdir(REPO)
    artifacts = os.path.abspath(args.artifacts)
    os.makedirs(artifacts, exist_ok=True)
    chosen = args.road or ["a", "b", "a-second", "a-english"]
    plans = {
        "a": ("road-a", lambda r: road_a(r, edition=0, english=False)),
        "a-second": ("road-a-second-edition", lambda r: road_a(r, edition=1, english=False)),
        "a-english": ("road-a-english", lambda r: road_a(r, edition=0, english=True)),
        "b": ("road-b", lambda r: road_b(r)),
    }
    failed = []
    for key in chosen:
        name, run = plans[key]
        # a road that fails is walked once more from the start, its first attempt's pictures and logs kept beside it:
        # a machine loaded by other work can lose a window's input, and one such loss must not fail the whole pass
        for attempt in (1, 2):
            road = Road(name, artifacts, args.slowness)
            print(f"{name}:" if attempt == 1 else f"{name}, second attempt:", flush=True)
            failure = None
            try:
                run(road)
            except Exception as e:  # every failure ends the road with its pictures and logs kept
                failure = str(e) if isinstance(e, RoadFailure) else traceback.format_exc()
            road.finish(failure)
            took = time.monotonic() - road.started
            if not failure:
                print(f"{name} passed in {took:.0f}s ({road.pictures} pictures in {road.artifacts})", flush=True)
                break
            print(f"{name} FAILED after {took:.0f}s at \"{road.steps[-1][0] if road.steps else 'start'}\": {failure}", flush=True)
            if attempt == 1:
                kept = road.artifacts + "-first-attempt"
                shutil.rmtree(kept, ignore_errors=True)
                os.rename(road.artifacts, kept)
                print(f"{name}: the first attempt's pictures and logs are in {kept}", flush=True)
            else:
                failed.append(name)
    return 1 if failed else 0


def guest(road, w, display_name, english=True):
    """A guest's start: the language, the device's sign-in and a first display name."""
    choose_language(w, english)
    w.click(r"LoginPanel/DeviceLoginButton$")
    w.wait_screen(popup="UIEnterDisplayNamePopup")
    w.fill(r"UIEnterDisplayNamePopup/Card/Body/DisplayNameField$", display_name)
    w.click(r"UIEnterDisplayNamePopup/Card/Footer/OkButton$")
    w.wait_screen(popup="UIMessageBoxPopup")
    w.click(r"UIMessageBoxPopup/Panel/Buttons/Button$")
    settle_main_screen(w, "UIMainScreenView")
    w.shot("main-screen", expect=[r"UIMainScreenView/Header/Avatar$"])


def chat(road, sender, receiver, message):
    """The sender types a line into the room's chat; the receiver's client gets it and shows it."""
    click(sender, r"UIInroomView/ActionBar/Social$")
    sender.wait_screen("UIInroomView", "UISocialPopup")
    field = r"UIInroomChatController/Line/Field$"
    sender.fill(field, message)
    receiver.mark_log()
    sender.click(r"UIInroomChatController/Line/Send$")
    receiver.wait_log(f'"m":"{message}"', f"{message!r} at {receiver.name}", 30)
    receiver.wait(lambda: receiver.nodes(r"UIInroomView/", text="^" + re.escape(message) + "$", kinds=("text",)), f"the bubble {message!r} on show", 30)
    receiver.shot("chat-received", expect=[r"UIInroomView/Seats/SeatTop$"])
    sender.shot("chat-sent")
    sender.click(r"UISocialPopup/Card/Header/CloseButton$")
    sender.wait(lambda: "UISocialPopup" not in sender.screens()[1], "the social popup to close")


def road_b(road):
    """Two windows, two players in one password room: each clicks moves, they chat, one offers a draw that the
    other accepts."""
    rng = random.Random(11)
    road.step("the stand-in server, two windows, two guests")
    road.start_server()
    red = road.window("red", left=0)
    guest(road, red, "Red Player")
    black = road.window("black", left=560)
    guest(road, black, "Black Player")

    road.step("a password room made in the first window")
    password = f"pw{random.randrange(10000, 99999)}"
    dismiss_offers(red)
    red.press(r"ClassicFastButton$", lambda: red.screens()[0][-1:] == ["UILobbyView"], "the lobby")
    red.wait_screen("UILobbyView")
    red.press(r"UILobbyView/Footer/CreateRoomButton$", lambda: "UICreateRoomPopup" in red.screens()[1], "the room popup")
    red.wait_screen(popup="UICreateRoomPopup")
    red.click(r"UICreateRoomPopup/Card/Body/Speeds/Speed1$")
    red.wait(lambda: any(not n["interactable"] for n in red.nodes(r"Speeds/Speed1$")), "the fast clock chosen")
    red.fill(r"UICreateRoomPopup/Card/Body/WagerField$", "1500")
    red.fill(r"UICreateRoomPopup/Card/Body/PasswordField$", password)
    red.shot("create-room", expect=[r"UICreateRoomPopup/Card/Footer/OkButton$"])
    red.mark_log()
    red.click(r"UICreateRoomPopup/Card/Footer/OkButton$")
    m = red.wait_log(r'OperationResponse createRoom: [^\n]*"e":0,"Room":\{"RoomId":(\d+)', "the room made", regex=True)
    room_id = m.group(1)
    red.wait_screen("UIInroomView")
    if password in red.log_text():
        raise RoadFailure("the room's password reached the client log")

    road.step("the second window finds the room in the lobby and gives its password")
    dismiss_offers(black)
    black.press(r"ClassicFastButton$", lambda: black.screens()[0][-1:] == ["UILobbyView"], "the lobby")
    black.wait_screen("UILobbyView")
    black.shot("lobby-with-room", expect=[r"UILobbyView/Rooms/Content/RoomCell/JoinButton$"])
    for attempt in range(4):
        # the list may be reloaded under the pointer: find the row again each time
        # the finest shown amount first: a bot room's "1K" is within its own precision of 1,500 too, "1.5K" is closer
        wager = black.wait(lambda: sorted([n for n in black.nodes(r"UILobbyView/Rooms/Content/RoomCell/Wager$", kinds=("text",)) if same_amount(n["text"], 1500)],
                                          key=lambda n: amount(n["text"])[1]),
                           "the room with its stake in the lobby", 30)[0]
        join = min(black.nodes(r"UILobbyView/Rooms/Content/RoomCell/JoinButton$"),
                   key=lambda n: abs(n["rect"][1] + n["rect"][3] / 2 - (wager["rect"][1] + wager["rect"][3] / 2)))
        time.sleep(0.4)
        black.click_at(join["rect"][0] + join["rect"][2] / 2, join["rect"][1] + join["rect"][3] / 2)
        try:
            black.wait_screen("UILobbyView", "UIEnterPasswordRoomPopup", timeout=8)
            break
        except RoadFailure:
            if attempt == 3:
                raise
    black.fill(r"UIEnterPasswordRoomPopup/Card/Body/PasswordField$", password)
    black.mark_log()
    black.click(r"UIEnterPasswordRoomPopup/Card/Footer/OkButton$")
    black.wait_log(f'"RoomId":{room_id}', "the join of the room", 30)
    black.wait_screen("UIInroomView")

    road.step("both ready, the game starts")
    for w in (red, black):
        w.wait(lambda w=w: w.nodes(r"UIInroomView/Seats/SeatTop/Name$", text=r"\S", kinds=("text",)), f"the other player seated at {w.name}", 60)
        w.click(r"UIInroomView/ActionBar/Ready$")
    for w in (red, black):
        w.wait(lambda w=w: w.probe().get("gameRunning"), f"the game's start at {w.name}", 60)
    started = time.monotonic()
    red.board_shot("game-start", lambda: room_board(red), expect=[r"UIInroomView/ChineseChessRoomPopup/Plate/Content/RiverLeft$"])
    black.board_shot("game-start", lambda: room_board(black), expect=[r"UIInroomView/ChineseChessRoomPopup/Plate/Content/RiverLeft$"])

    road.step("each clicks moves; each sees the other's")
    moves = 0
    chatted = False
    while True:
        mover = red if room_board(red)["turn"] == red.probe()["localPlayer"] else black
        other = black if mover is red else red
        other.mark_log()
        position = make_move(road, mover, rng)
        if position is None:
            raise RoadFailure("the game ended before the draw")
        other.wait_log("Probe: board UIInroomView " + position, f"{mover.name}'s move at {other.name}", 30)
        moves += 1
        if moves == 2:
            red.board_shot("after-two-moves", lambda: room_board(red))
            black.board_shot("after-two-moves", lambda: room_board(black))
        if moves >= 4 and not chatted:
            road.step("chat both ways")
            chat(road, red, black, "Good luck")
            chat(road, black, red, "You too")
            chatted = True
            road.step("more moves until a draw may be offered")
        # the draw guard: 60 s of a fast game (a margin for the clocks)
        if chatted and time.monotonic() - started > 66 and room_board(red)["turn"] == red.probe()["localPlayer"]:
            break

    road.step(f"a draw offered by the first window after {moves} moves, accepted by the second")
    red.mark_log()
    black.mark_log()
    red.click(r"UIInroomView/ActionBar/Option$")
    red.click(r"Rows/WantDraw$")
    red.wait_screen("UIInroomView", "UIYesNoMessageBoxPopup")
    red.click(r"YesNoMessageBoxPopup/Panel/Buttons/OkButton$")
    black.wait(lambda: black.nodes(r"UIWantDrawController/Accept$"), "the draw offer's panel at the second window", 30)
    black.shot("draw-offer", expect=[r"UIWantDrawController/Accept$"])
    black.click(r"UIWantDrawController/Accept$")
    for w in (red, black):
        m = w.wait_log(r"Event: onEndRoom : Parameters: (\{[^\n]*\})\.\n", f"the game's end at {w.name}", 30, regex=True)
        end = json.loads(m.group(1))
        print(f"    {w.name}: the end: winner {end.get('WinnerId')}, coins {[p.get('CoinBonus') for p in end['Players']]}", flush=True)
        w.wait(lambda w=w: w.nodes(r"ResultBottom/", kinds=("text",)), f"the result rows at {w.name}", 30)
        w.shot("draw-result", expect=[r"ResultBottom"])
    return moves


if __name__ == "__main__":
    sys.exit(main())
