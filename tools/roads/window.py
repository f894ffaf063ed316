"""One game window under the roads' X display: started through ./run.sh, read back through the client's debug
probe (probe.json and the client log), driven only by xdotool, photographed through libX11."""
import json
import math
import os
import re
import signal
import subprocess
import time
from collections import Counter

import xshot

CANVAS_W, CANVAS_H = 1080.0, 1920.0


class RoadFailure(Exception):
    pass


def xdotool(*args, check=True):
    result = subprocess.run(["xdotool", *map(str, args)], capture_output=True, text=True)
    if check and result.returncode != 0:
        raise RoadFailure(f"xdotool {' '.join(map(str, args))} failed: {result.stderr.strip()}")
    return result.stdout


def game_windows():
    out = xdotool("search", "--name", "^Xiangqi$", check=False)
    return {int(w) for w in out.split()}


class Window:
    def __init__(self, road, name, env, args=(), left=0):
        self.road, self.name = road, name
        self.env = dict(env)
        self.data_dir = self.env["XIANGQI_DATA_DIR"]
        self.probe_dir = os.path.join(self.data_dir, "probe")
        self.env["XIANGQI_WINDOW_PROBE"] = self.probe_dir
        self.log_path = os.path.join(self.data_dir, "logs", "client.log")
        self.log_mark = 0
        before = game_windows()
        self.run_log = open(os.path.join(road.work, f"run-{name}.log"), "ab")
        self.process = subprocess.Popen(["./run.sh", "--no-build", *args], env=self.env, stdout=self.run_log,
                                        stderr=subprocess.STDOUT, start_new_session=True)
        self.window = None
        self.wait(lambda: self._new_window(before), "the game window", 120)
        self.wait(lambda: xdotool("windowmove", self.window, left, 0, check=False) is not None and self._at(left), f"the window at x {left} ({xdotool('getwindowgeometry', self.window, check=False).strip()})", 30)
        self.last_probe = {}

    def _at(self, left):
        m = re.search(r"Position: (-?\d+),", xdotool("getwindowgeometry", self.window, check=False))
        return m is not None and int(m.group(1)) == left

    def _new_window(self, before):
        if self.process.poll() is not None:
            raise RoadFailure(f"{self.name}: ./run.sh ended with code {self.process.returncode} before its window opened")
        for candidate in sorted(game_windows() - before):
            # SDL may make and drop a window of its own first: take one that stays, at its full size
            geometry = xdotool("getwindowgeometry", candidate, check=False)
            m = re.search(r"Geometry: (\d+)x(\d+)", geometry)
            if m and int(m.group(1)) >= 300 and int(m.group(2)) >= 300:
                self.window = candidate
                return True
        return False

    # ---- reading the client back

    def probe(self):
        path = os.path.join(self.probe_dir, "probe.json")
        try:
            with open(path, encoding="utf-8") as f:
                self.last_probe = json.load(f)
        except (OSError, ValueError):
            pass
        return self.last_probe

    def log_text(self):
        try:
            with open(self.log_path, encoding="utf-8", errors="replace") as f:
                return f.read()
        except OSError:
            return ""

    def mark_log(self):
        """Later log waits look only at what is written after this call."""
        self.log_mark = len(self.log_text())

    def wait(self, condition, what, timeout=90):
        """Polls the condition (a function) until it gives a true value, which it returns."""
        deadline = time.monotonic() + timeout * self.road.slowness
        while True:
            value = condition()
            if value:
                return value
            if self.process.poll() is not None:
                raise RoadFailure(f"{self.name}: the client ended (code {self.process.returncode}) waiting for {what}")
            if time.monotonic() > deadline:
                raise RoadFailure(f"{self.name}: timed out waiting for {what}")
            time.sleep(0.15)

    def wait_log(self, text, what=None, timeout=90, regex=False):
        """Waits for a line in the client log after the mark; returns the match."""
        def found():
            tail = self.log_text()[self.log_mark:]
            if regex:
                return re.search(text, tail)
            return text if text in tail else None
        return self.wait(found, what or f'"{text}" in the client log', timeout)

    def screens(self):
        p = self.probe()
        return p.get("views", []), p.get("popups", [])

    def wait_screen(self, view=None, popup=None, timeout=90, no_popup=False):
        """Waits until the view is shown (the latest of the stack) and the popup is the top one, as the log says."""
        def shown():
            views, popups = self.screens()
            if view and (not views or views[-1] != view):
                return False
            if popup and (not popups or popups[-1] != popup):
                return False
            if no_popup and popups:
                return False
            return True
        what = " and ".join(x for x in [view and f"screen {view}", popup and f"popup {popup}", no_popup and "no popup"] if x)
        self.wait(shown, what, timeout)
        # the probe's log line says the same, or the change was logged before it was written
        pattern = r"Probe: screens [^\n]*" + (re.escape(view) if view else "") + r"[^\n]*\|[^\n]*" + (re.escape(popup) if popup else "")
        if not re.search(pattern, self.log_text()):
            raise RoadFailure(f"{self.name}: the client log never named {what}")

    def nodes(self, pattern, text=None, kinds=None):
        """The probe's nodes whose path matches the pattern (a regular expression searched in the path)."""
        found = []
        for n in self.probe().get("nodes", []):
            if not re.search(pattern, n["path"]):
                continue
            if kinds and n["kind"] not in kinds:
                continue
            if text is not None and (n.get("text") is None or not re.search(text, n["text"])):
                continue
            found.append(n)
        return found

    def node(self, pattern, text=None, kinds=("button", "toggle", "input", "click"), timeout=60):
        """A shown, interactable node whose rectangle has stopped moving (no slide or tween under way)."""
        def settled():
            if self.probe().get("loading"):
                return None
            first = [n for n in self.nodes(pattern, text, kinds) if n.get("interactable", True) and n["rect"][2] > 0]
            if not first:
                return None
            time.sleep(0.35)
            again = [n for n in self.nodes(pattern, text, kinds) if n["path"] == first[0]["path"]]
            return again[0] if again and again[0]["rect"] == first[0]["rect"] else None
        return self.wait(settled, f"node /{pattern}/" + (f" with text /{text}/" if text else ""), timeout)

    # ---- input, only through xdotool

    def geometry(self):
        shot = xshot.capture(self.window)
        return shot.width, shot.height

    def to_window(self, cx, cy):
        w, h = self.geometry()
        scale = min(w / CANVAS_W, h / CANVAS_H)
        ox, oy = (w - CANVAS_W * scale) / 2, (h - CANVAS_H * scale) / 2
        return round(cx * scale + ox), round(cy * scale + oy)

    def click_at(self, cx, cy):
        x, y = self.to_window(cx, cy)
        if self.road.windows and len(self.road.windows) > 1:
            self.focus()
        xdotool("mousemove", "--window", self.window, x, y)
        time.sleep(0.05)
        xdotool("click", 1)
        time.sleep(0.25)

    def press(self, pattern, until, what, text=None, tries=3):
        """Clicks a node until what it should bring about comes (a click lost on a busy machine is given again)."""
        for attempt in range(tries):
            self.click(pattern, text)
            try:
                return self.wait(until, what, 10)
            except RoadFailure:
                if attempt == tries - 1:
                    raise

    def click(self, pattern, text=None, timeout=60):
        n = self.node(pattern, text, timeout=timeout)
        r = n["rect"]
        self.click_at(r[0] + r[2] / 2, r[1] + r[3] / 2)
        return n

    def focus(self):
        # no window manager on the roads' display: the keyboard goes where it was last given
        xdotool("windowfocus", self.window)
        time.sleep(0.1)

    def type(self, text):
        self.focus()
        xdotool("type", "--delay", 30, text)
        time.sleep(0.2)

    def key(self, name):
        self.focus()
        xdotool("key", name)
        time.sleep(0.2)

    def fill(self, pattern, text):
        """Clicks a text field, waits for its focus and types into it, then checks the field shows what was typed
        (masked fields: its length); a field that lost keys is emptied and typed again."""
        n = self.click(pattern)
        field = re.escape(n["path"]) + "$"
        self.wait(lambda: any(x.get("focused") for x in self.nodes(field, kinds=("input",))), f"{n['path']} to take the keyboard", 20)
        for attempt in range(3):
            self.type(text)
            try:
                self.wait(lambda: any(len(x.get("text") or "") == len(text) for x in self.nodes(field, kinds=("input",))),
                          f"{n['path']} to hold what was typed", 8)
                return
            except RoadFailure:
                if attempt == 2:
                    raise
            shown = max((len(x.get("text") or "") for x in self.nodes(field, kinds=("input",))), default=0)
            self.key("End")
            for _ in range(shown):
                xdotool("key", "BackSpace")
            self.wait(lambda: all(not x.get("text") for x in self.nodes(field, kinds=("input",))), f"{n['path']} emptied", 10)

    # ---- pictures

    def shot(self, label, expect=(), min_colours=8, timeout=15):
        """Photographs the window, keeps the picture and checks it: not blank, and every expected node (path
        patterns) drawn as more than a flat patch where the probe says it is. A screen still fading or sliding in
        is photographed again until it passes or the time is up."""
        return self._photograph_until(label, timeout, lambda picture: self._picture_problem(picture, label, expect, min_colours))

    def _photograph_until(self, label, timeout, problem_of):
        """Photographs the window until problem_of(picture) finds nothing wrong or the time is up, keeps the last
        picture and fails with the problem it still has."""
        deadline = time.monotonic() + timeout * self.road.slowness
        while True:
            picture = xshot.capture(self.window)
            problem = problem_of(picture)
            if problem is None or time.monotonic() > deadline:
                break
            time.sleep(0.3)
        path = self.road.picture_path(self.name, label)
        picture.save(path)
        if problem:
            raise RoadFailure(f"{self.name}: {os.path.basename(path)}: {problem}")
        return picture

    def _picture_problem(self, picture, label, expect, min_colours):
        blank = xshot.looks_blank(picture, min_colours=min_colours)
        if blank:
            return f"the picture looks blank ({blank})"
        w, h = picture.width, picture.height
        scale = min(w / CANVAS_W, h / CANVAS_H)
        ox, oy = (w - CANVAS_W * scale) / 2, (h - CANVAS_H * scale) / 2
        for pattern in expect:
            found = self.nodes(pattern)
            if not found:
                return f"no node /{pattern}/ on show"
            r = found[0]["rect"]
            pixels = picture.region(r[0] * scale + ox, r[1] * scale + oy, r[2] * scale, r[3] * scale, step=1)
            if xshot.distinct(pixels) < 2:
                return f"/{pattern}/ is a flat patch"
        return None

    def board_shot(self, label, board_of, expect=(), timeout=15):
        """Photographs the board until the pieces in the picture stand where the client holds them (a banner or a
        sliding piece passes), keeps the picture and fails when they never do."""
        held = {}

        def problem_of(picture):
            board = held["board"] = board_of()
            problem = self._picture_problem(picture, label, expect, 8)
            if problem is None:
                problem = self.board_problem(picture, board) if board else "no board on show"
            return problem

        self._photograph_until(label, timeout, problem_of)
        return held["board"]

    def board_problem(self, picture, board):
        """Reads the occupied points off the picture and compares them with the position the client holds:
        a piece's disc covers the point's centre ring, an empty point shows the board's surface there."""
        w, h = picture.width, picture.height
        scale = min(w / CANVAS_W, h / CANVAS_H)
        ox, oy = (w - CANVAS_W * scale) / 2, (h - CANVAS_H * scale) / 2
        points = board["points"]
        spacing = abs(points[1][0] - points[0][0])
        rows = board["position"].split("/")
        # the surface: the commonest colour in the middles of the squares (off every line; a few hold marks)
        middles = Counter()
        for i in range(81):
            if i % 9 == 8:
                continue
            mx, my = (points[i][0] + points[i + 1][0]) / 2, (points[i][1] + points[i + 9][1]) / 2
            middles[picture.pixel(mx * scale + ox, my * scale + oy)] += 1
        surface = middles.most_common(1)[0][0]
        # banners drawn over the board (check, mate) hide the points under them
        covers = [n["rect"] for n in self.nodes(r"ChineseChessRoomPopup/", kinds=("text",))
                  if "/Pieces/" not in n["path"] and "/River" not in n["path"]]
        wrong = []
        for i, (cx, cy) in enumerate(points):
            row, col = divmod(i, 9)
            occupied = rows[row][col] != "."
            # a disc's ink ring and rim lie 0.35 to 0.42 of a square from its centre; these angles miss the board's
            # lines, the palace's diagonals and the point marks of an empty point
            hits, seen = 0, 0
            for angle in (25, 115, 205, 295):
                a = math.radians(angle)
                samples = [(cx + math.cos(a) * r * spacing, cy + math.sin(a) * r * spacing) for r in (0.36, 0.40)]
                if any(any(q[0] - 40 <= px <= q[0] + q[2] + 40 and q[1] - 40 <= py <= q[1] + q[3] + 40 for q in covers) for px, py in samples):
                    continue
                seen += 1
                if any(xshot.distance(picture.pixel(px * scale + ox, py * scale + oy), surface) > 25 for px, py in samples):
                    hits += 1
            if not seen:
                continue
            drawn = hits >= max(1, seen - 1)
            if drawn != occupied:
                wrong.append(f"({col},{row}) {'piece' if occupied else 'empty'} but drawn {'filled' if drawn else 'empty'}")
        if wrong:
            return "the board in the picture differs from the client's position: " + "; ".join(wrong[:6])
        return None

    def stop(self):
        if self.process.poll() is None:
            os.kill(self.process.pid, signal.SIGTERM)
            try:
                self.process.wait(30)
            except subprocess.TimeoutExpired:
                os.killpg(self.process.pid, signal.SIGKILL)
                self.process.wait()
        self.run_log.close()
