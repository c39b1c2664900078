#!/usr/bin/env python3
"""Runs the workloads for us and for the peers, interleaved, and prints one table.

Called by bench/run.sh, which sets up, builds and provides a display. It never asserts: a
workload that cannot run says why in its row and the others go on.
"""
import base64
import fcntl
import hashlib
import json
import os
import platform
import re
import shutil
import statistics
import struct
import subprocess
import sys
import tempfile
import time
from dataclasses import dataclass, field

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
CACHE = os.path.join(ROOT, ".build", "bench")
# The ReadyToRun copy run.sh makes, else the plain build.
BENCH_DLL = os.path.join(ROOT, ".build", "bench", "udoriz-bench", "udoriz-bench.dll")
if not os.path.exists(BENCH_DLL):
    BENCH_DLL = os.path.join(ROOT, "bench", "Udoriz.Bench", "bin", "Release", "net10.0", "udoriz-bench.dll")
BARE_DLL = os.path.join(ROOT, "bench", "Udoriz.Bench.BareLoop", "bin", "Release", "net10.0", "udoriz-bareloop.dll")
MPV_SCRIPT = os.path.join(ROOT, "bench", "mpv-stats.lua")
WINDOW = "1280x720"


class NotRun(Exception):
    """A workload or one side of it that cannot run here; the text goes in the row."""


# ---- running a command ----

@dataclass
class Run:
    wall: float
    cpu: float
    max_rss_mb: float
    out: str
    err: str
    code: int
    marks: dict = field(default_factory=dict)


def run(cmd, timeout=180, marks=()):
    """Runs cmd; wall and CPU seconds, peak resident memory. Each line in marks is timed from the start."""
    start = time.monotonic()
    err_file = tempfile.TemporaryFile()
    proc = subprocess.Popen(cmd, stdout=subprocess.PIPE, stderr=err_file, stdin=subprocess.DEVNULL, text=True)
    out_lines, seen = [], {}
    for line in proc.stdout:
        now = time.monotonic() - start
        line = line.rstrip("\n")
        if line in marks and line not in seen:
            seen[line] = now
        out_lines.append(line)
        if now > timeout:
            proc.kill()
            break
    _, status, usage = os.wait4(proc.pid, 0)
    proc.returncode = os.waitstatus_to_exitcode(status)
    wall = time.monotonic() - start
    err_file.seek(0)
    err = err_file.read().decode(errors="replace")
    return Run(wall, usage.ru_utime + usage.ru_stime, usage.ru_maxrss / 1024, "\n".join(out_lines), err, proc.returncode, seen)


def report_of(r, mode):
    """The JSON line our bench executable printed, or NotRun with its complaint."""
    for line in reversed(r.out.splitlines()):
        if line.startswith("{"):
            data = json.loads(line)
            if data.get("mode") == mode:
                if data.get("problem") and r.code != 0:
                    raise NotRun(data["problem"])
                return data
    tail = (r.err.strip().splitlines() or ["no output"])[-1]
    raise NotRun(f"exit {r.code}: {tail[:80]}")


def dotnet(dll, *args):
    return ["dotnet", dll, *args]


# ---- clips ----

@dataclass
class Clip:
    path: str
    frames: int
    fps: int


def make(path, cmd):
    if os.path.exists(path):
        return path
    tmp = path + ".part" + os.path.splitext(path)[1]
    subprocess.run(cmd + [tmp], check=True, stdin=subprocess.DEVNULL)
    os.replace(tmp, path)
    return path


def ffmpeg_clip(name, size, fps, seconds, codec, bitrate, sbs=False):
    path = os.path.join(CACHE, f"{name}-{seconds}s.mp4")
    w, h = (int(v) for v in size.split("x"))
    # Moving detail with grain, so the encoder cannot make the pictures trivially cheap to decode.
    src = f"testsrc2=size={w // 2 if sbs else w}x{h}:rate={fps}:duration={seconds},noise=alls=12:allf=t"
    graph = ["-filter_complex", f"{src}[a];{src},hflip[b];[a][b]hstack"] if sbs else ["-f", "lavfi", "-i", src]
    enc = ["-c:v", "libx265", "-preset", "ultrafast", "-x265-params", "log-level=error", "-tag:v", "hvc1"] if codec == "hevc" \
        else ["-c:v", "libx264", "-preset", "veryfast"]
    make(path, ["ffmpeg", "-v", "error", "-y", *graph, *enc, "-b:v", bitrate, "-pix_fmt", "yuv420p", "-an"])
    return Clip(path, fps * seconds, fps)


def still_clip():
    png = os.path.join(CACHE, "still.png")
    make(png, ["ffmpeg", "-v", "error", "-y", "-f", "lavfi", "-i", "testsrc2=size=1920x1080:rate=1", "-frames:v", "1"])
    path = os.path.join(CACHE, "still-1fps-120s.mp4")
    make(path, ["ffmpeg", "-v", "error", "-y", "-loop", "1", "-framerate", "1", "-i", png, "-t", "120",
                "-c:v", "libx264", "-preset", "veryfast", "-tune", "stillimage", "-pix_fmt", "yuv420p", "-an"])
    return png, path


def _box(kind, body):
    return (8 + len(body)).to_bytes(4, "big") + kind + body


def spherical_v2_mp4(seconds):
    """A 4K side-by-side 180° clip with spherical video V2 boxes ("st3d", "sv3d") written into its sample entry by hand."""
    path = os.path.join(CACHE, f"layout-v2-3840x1920-{seconds}s.mp4")
    if os.path.exists(path):
        return path
    plain = os.path.join(CACHE, f"layout-plain-3840x1920-{seconds}s.mp4")
    make(plain, ["ffmpeg", "-v", "error", "-y", "-f", "lavfi", "-i", f"testsrc2=size=3840x1920:rate=30:duration={seconds}",
                 "-c:v", "libx264", "-preset", "ultrafast", "-b:v", "20M", "-pix_fmt", "yuv420p"])
    data = bytearray(open(plain, "rb").read())
    quarter = (0x40000000).to_bytes(4, "big")
    boxes = _box(b"st3d", bytes(4) + b"\x02") + _box(b"sv3d", _box(b"svhd", bytes(4) + b"bench\0")
                                                      + _box(b"proj", _box(b"prhd", bytes(16)) + _box(b"equi", bytes(4) + bytes(8) + quarter + quarter)))
    # moov/trak/mdia/minf/stbl/stsd/avc1, each box on the way grows; the index lies after the pictures, so nothing moves.
    chain, start, end = [], 0, len(data)
    for kind, skip in [(b"moov", 0), (b"trak", 0), (b"mdia", 0), (b"minf", 0), (b"stbl", 0), (b"stsd", 8), (b"avc1", 78)]:
        at = start
        while data[at + 4:at + 8] != kind:
            at += int.from_bytes(data[at:at + 4], "big")
            if at + 8 > end:
                raise NotRun(f"no {kind.decode()} box in the clip")
        chain.append(at)
        start, end = at + 8 + skip, at + int.from_bytes(data[at:at + 4], "big")
    data[end:end] = boxes
    for at in chain:
        data[at:at + 4] = (int.from_bytes(data[at:at + 4], "big") + len(boxes)).to_bytes(4, "big")
    tmp = path + ".part"
    with open(tmp, "wb") as f:
        f.write(data)
    os.replace(tmp, path)
    return path


def stereo_mode_mkv(seconds):
    """A 4K Matroska clip whose StereoMode says left and right halves."""
    path = os.path.join(CACHE, f"layout-stereomode-3840x2160-{seconds}s.mkv")
    make(path, ["ffmpeg", "-v", "error", "-y", "-f", "lavfi", "-i", f"testsrc2=size=3840x2160:rate=30:duration={seconds}",
                "-c:v", "libx264", "-preset", "ultrafast", "-b:v", "20M", "-pix_fmt", "yuv420p", "-metadata:s:v", "stereo_mode=left_right"])
    return path


def big_srt(entries=20000):
    path = os.path.join(CACHE, f"big-{entries}.srt")
    if os.path.exists(path):
        return path
    lines = []
    for i in range(entries):
        start, end = i * 3000, i * 3000 + 2500
        stamp = lambda ms: f"{ms // 3600000:02}:{ms // 60000 % 60:02}:{ms // 1000 % 60:02},{ms % 1000:03}"
        text = f"Entry {i + 1}: <i>the quick brown fox</i>\njumps over the lazy dog" if i % 3 else \
            f"<font color=\"#ffcc00\">Line {i + 1}</font> of the test"
        lines.append(f"{i + 1}\n{stamp(start)} --> {stamp(end)}\n{text}\n")
    with open(path + ".part", "w", encoding="utf-8", newline="\r\n") as f:
        f.write("\n".join(lines))
    os.replace(path + ".part", path)
    return path


def many_files(count=20000):
    """A folder of empty videos, as a phone's camera folder can grow; made once."""
    path = os.path.join(CACHE, f"files-{count}")
    if not os.path.isdir(path) or len(os.listdir(path)) < count:
        os.makedirs(path, exist_ok=True)
        for i in range(count):
            open(os.path.join(path, f"clip {i:05d}.mp4"), "a").close()
    return path


def cyrillic_text(size=10_000_000):
    path = os.path.join(CACHE, "text-10mb-cp1251.txt")
    if os.path.exists(path):
        return path
    words = ["привет", "мир", "фильм", "субтитры", "очки", "видео", "смотреть", "сегодня", "хорошо", "дорога",
             "человек", "время", "город", "история", "вопрос", "работа", "слово", "место", "лицо", "друг"]
    out, n, i = [], 0, 0
    while n < size:
        line = " ".join(words[(i * 7 + k * 3) % len(words)] for k in range(9)) + ".\r\n"
        b = line.encode("cp1251")
        out.append(b)
        n += len(b)
        i += 1
    with open(path + ".part", "wb") as f:
        f.write(b"".join(out)[:size])
    os.replace(path + ".part", path)
    return path


def big_file(size):
    """Random bytes (nothing for a transfer to squeeze), made once."""
    path = os.path.join(CACHE, f"share-{size >> 20}mb.bin")
    if os.path.exists(path) and os.path.getsize(path) == size:
        return path
    with open(path + ".part", "wb") as f:
        for _ in range(size >> 20):
            f.write(os.urandom(1 << 20))
    os.replace(path + ".part", path)
    return path


# ---- a share on loopback ----

class Samba:
    """
    A guest share "bench" on 127.0.0.1:445 served by the machine's smbd with a configuration of
    its own in .build/bench/samba, holding the tests' lock on port 445 while it runs (one smbd a
    machine). Needs root (port 445) and smbd; otherwise why not is in `problem`.
    """
    LOCK = os.path.join(tempfile.gettempdir(), "udoriz-samba-445.lock")

    def __init__(self, files):
        self.proc, self.lock, self.problem = None, None, ""
        smbd = next((p for p in ("/usr/sbin/smbd", "/usr/local/sbin/smbd") if os.path.exists(p)), None)
        if os.geteuid() != 0:
            self.problem = "needs root: smbd must bind port 445"
        elif smbd is None:
            self.problem = "smbd is not installed (Debian package samba)"
        if self.problem:
            return
        root = os.path.join(CACHE, "samba")
        self.folder = os.path.join(root, "share")
        for d in ("share", "state", "private", "lock", "cache", "pid", "ncalrpc"):
            os.makedirs(os.path.join(root, d), exist_ok=True)
        os.chmod(self.folder, 0o777)
        for f in files:
            target = os.path.join(self.folder, os.path.basename(f))
            if not os.path.exists(target):
                os.link(f, target)
        conf = os.path.join(root, "smb.conf")
        dirs = {k: os.path.join(root, k) for k in ("state", "private", "lock", "cache", "pid", "ncalrpc")}
        with open(conf, "w") as f:
            f.write(f"""[global]
  interfaces = 127.0.0.1
  bind interfaces only = yes
  smb ports = 445
  disable netbios = yes
  server role = standalone server
  map to guest = Bad User
  state directory = {dirs['state']}
  private dir = {dirs['private']}
  lock directory = {dirs['lock']}
  cache directory = {dirs['cache']}
  pid directory = {dirs['pid']}
  ncalrpc dir = {dirs['ncalrpc']}
  log file = {root}/log.%m
  load printers = no
  printcap name = /dev/null
  disable spoolss = yes
[bench]
  path = {self.folder}
  guest ok = yes
  read only = yes
""")
        print("bench: waiting for port 445 (a Samba test may hold it)", file=sys.stderr)
        # Asked again and again, as the tests ask, rather than held open while waiting.
        deadline = time.monotonic() + 900
        while True:
            lock = open(self.LOCK, "a+")
            try:
                fcntl.flock(lock, fcntl.LOCK_EX | fcntl.LOCK_NB)
                self.lock = lock
                break
            except BlockingIOError:
                lock.close()
                if time.monotonic() > deadline:
                    self.problem = "port 445 stayed taken by the Samba tests for 15 minutes"
                    return
                time.sleep(0.5)
        # A session of its own: smbd's processes signal their whole group when they end.
        self.proc = subprocess.Popen([smbd, "-F", "--no-process-group", "-s", conf], start_new_session=True,
                                     stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, stdin=subprocess.DEVNULL)
        deadline = time.monotonic() + 30
        while time.monotonic() < deadline and self.proc.poll() is None:
            if subprocess.run(["bash", "-c", "exec 3<>/dev/tcp/127.0.0.1/445"], capture_output=True).returncode == 0:
                return
            time.sleep(0.1)
        self.problem = "smbd did not listen on 127.0.0.1:445"
        self.close()

    def address(self, path):
        return f"smb://127.0.0.1/bench/{os.path.basename(path)}"

    def close(self):
        if self.proc and self.proc.poll() is None:
            # smbd and the processes it forked per connection, by the group of the one started here.
            try:
                os.killpg(self.proc.pid, 15)
                self.proc.wait(10)
            except (ProcessLookupError, subprocess.TimeoutExpired):
                os.killpg(self.proc.pid, 9)
        if self.lock:
            self.lock.close()
            self.lock = None


# ---- the machine ----

def machine_line():
    cpu = "unknown CPU"
    try:
        with open("/proc/cpuinfo") as f:
            m = re.search(r"^model name\s*:\s*(.+)$", f.read(), re.M)
            cpu = m.group(1).strip() if m else cpu
    except OSError:
        pass
    gl = "GL renderer unknown"
    try:
        out = subprocess.run(["glxinfo", "-B"], capture_output=True, text=True, timeout=20).stdout
        m = re.search(r"OpenGL renderer string:\s*(.+)", out)
        gl = m.group(1).strip() if m else gl
    except (OSError, subprocess.TimeoutExpired):
        pass
    mem = os.sysconf("SC_PAGE_SIZE") * os.sysconf("SC_PHYS_PAGES") / 2**30
    return f"{os.cpu_count()} cores, {cpu}, {mem:.0f} GiB, {platform.system()} {platform.release()}, GL: {gl}"


def tool_version(cmd):
    try:
        return subprocess.run(cmd, capture_output=True, text=True, timeout=20).stdout.splitlines()[0]
    except (OSError, IndexError, subprocess.TimeoutExpired):
        return "missing"


# ---- measuring ----

@dataclass
class Side:
    """One side of a row: a function making one measurement, and what it gathered."""
    name: str
    measure: object
    values: list = field(default_factory=list)
    notes: list = field(default_factory=list)
    failure: str = ""


def interleave(sides, reps):
    """Every side once per round, so noise of the machine falls on all of them alike."""
    for _ in range(reps):
        for s in sides:
            if s.failure:
                continue
            try:
                value, note = s.measure()
                s.values.append(value)
                if note:
                    s.notes.append(note)
            except NotRun as e:
                s.failure = str(e)
            except (OSError, subprocess.SubprocessError, ValueError, KeyError) as e:
                s.failure = f"{type(e).__name__}: {e}"


@dataclass
class Row:
    workload: str
    ours: Side | None = None
    peer: Side | None = None
    unit: str = ""
    goal: str = ""
    # met(ratio) -> bool; ratio is ours / peer
    met: object = None
    na: str = ""
    note: str = ""


def fmt(v):
    if v == 0:
        return "0"
    if abs(v) >= 100:
        return f"{v:.0f}"
    if abs(v) >= 10:
        return f"{v:.1f}"
    if abs(v) >= 1:
        return f"{v:.2f}"
    return f"{v:.3f}"


def cell(side, unit):
    if side is None:
        return "—"
    if side.failure and not side.values:
        return "n/a: " + side.failure
    v = side.values
    return f"{fmt(statistics.median(v))} {unit} ({fmt(min(v))}–{fmt(max(v))})".strip()


def render(rows, machine, title):
    head = ["workload", "ours median (min–max)", "peer median (min–max)", "ratio", "goal", "", "note"]
    table = []
    for r in rows:
        if r.na:
            table.append([r.workload, "n/a: " + r.na, "", "", r.goal, "", r.note])
            continue
        ours, peer = cell(r.ours, r.unit), cell(r.peer, r.unit)
        ratio, mark = "", ""
        if r.ours and r.ours.values and r.peer and r.peer.values and statistics.median(r.peer.values) != 0:
            q = statistics.median(r.ours.values) / statistics.median(r.peer.values)
            ratio = f"{q:.2f}"
            if r.met:
                mark = "met" if r.met(q) else "MISSED"
        elif r.ours and r.ours.values and r.met and r.peer is None:
            mark = "met" if r.met(statistics.median(r.ours.values)) else "MISSED"
        notes = [r.note] if r.note else []
        for s in (r.ours, r.peer):
            if s and s.failure and s.values:
                notes.append(f"{s.name}: {s.failure}")
            if s and s.notes:
                notes.append(s.notes[-1])
        if r.peer is not None:
            peer = f"{r.peer.name}: {peer}" if not peer.startswith("n/a") else f"{r.peer.name} {peer}"
        table.append([r.workload, ours, peer, ratio, r.goal, mark, "; ".join(n for n in notes if n)])
    lines = [title, "", "| " + " | ".join(head) + " |", "|" + "---|" * len(head)]
    for t in table:
        lines.append("| " + " | ".join(c.replace("|", "/") for c in t) + " |")
    lines += ["", "Machine: " + machine]
    return "\n".join(lines)


# ---- the workloads ----

def w1_throughput(rows, clips, reps):
    mpv = shutil.which("mpv")
    for label, clip in clips:
        def ours(clip=clip):
            r = run(dotnet(BENCH_DLL, "deliver", clip.path))
            d = report_of(r, "deliver")
            if not d["ended"] or d["shown"] == 0:
                raise NotRun(d.get("problem") or "the clip did not play to its end")
            ours.delivered.append(d["delivered"] / d["seconds"])
            return d["fps"], f"{d['shown']} of {d['delivered']} pictures reached the texture"
        ours.delivered = []

        def ffmpeg(extra, clip=clip):
            def measure():
                r = run(["ffmpeg", "-hide_banner", "-nostdin", "-benchmark", "-threads", "0", "-i", clip.path, "-an", *extra, "-f", "null", "-"])
                m = re.search(r"rtime=([\d.]+)s", r.err)
                if r.code != 0 or not m:
                    raise NotRun(f"ffmpeg exit {r.code}")
                return clip.frames / float(m.group(1)), ""
            return measure

        def mpv_untimed(clip=clip):
            r = run(["mpv", "--no-config", "--really-quiet", "--untimed", "--vo=null", "--no-audio", clip.path])
            if r.code != 0:
                raise NotRun(f"mpv exit {r.code}")
            return clip.frames / r.wall, "mpv: whole process"

        def lite(clip=clip):
            d = report_of(run(dotnet(BENCH_DLL, "deliver-lite", clip.path)), "deliver-lite")
            if not d["ended"] or d["shown"] == 0:
                raise NotRun(d.get("problem") or "the clip did not play to its end")
            return d["fps"], f"lite: {d['shown']} of {clip.frames} pictures taken off the exchange, {d['cpuSeconds'] / d['seconds']:.1f} cores busy"

        us = Side("ours", ours)
        lite_side = Side("ours lite", lite)
        peers = [Side("ffmpeg decode", ffmpeg([])), Side("ffmpeg +rgba", ffmpeg(["-vf", "format=rgba"]))]
        peers.append(Side("mpv --untimed", mpv_untimed) if mpv else Side("mpv --untimed", None, failure="mpv is not installed"))
        interleave([us, lite_side, *peers], reps)
        # libVLC's own rate, measured inside the same runs: what the plug-in may not slow down.
        vlc = Side("libVLC delivery", None, values=ours.delivered, failure=us.failure)
        rows.append(Row(f"1. decode+deliver {label}", us, vlc, "fps", "≥ 0.95× libVLC", lambda q: q >= 0.95,
                        note="libVLC: its pictures per second in the same runs"))
        for p in peers:
            rows.append(Row(f"1. decode+deliver {label}", Side("ours", None, values=us.values, failure=us.failure), p, "fps",
                            note="the ≥ 0.85× decode goal is the lite engine's" if p.name == "ffmpeg decode" else ""))
        rows.append(Row(f"1. lite decode+deliver {label}", lite_side, Side("ffmpeg decode", None, values=peers[0].values, failure=peers[0].failure),
                        "fps", "≥ 0.9× decode", lambda q: q >= 0.9, note="untimed, each picture published into the exchange and taken"))


def play_side(scene, clip, sets, lens=True):
    """Our real-time playback of the clip in the scene: (cpu, rss, pictures shown, delivered) per run."""
    results = []
    lenses_wanted = 2 if lens else 0

    def measure():
        args = ["play", scene, clip.path] + ([] if lens else ["--no-lens"])
        for kv in sets:
            args += ["--set", kv]
        r = run(dotnet(BENCH_DLL, *args))
        d = report_of(r, "play")
        if d["shown"] == 0:
            raise NotRun(d.get("problem") or "no picture was shown")
        if d["lenses"] != lenses_wanted:
            raise NotRun(f"lens correction on in {d['lenses']} eyes")
        results.append((r.cpu, r.max_rss_mb, min(d["shown"], clip.frames), d["delivered"],
                        d.get("avOffsetMedianMs"), d.get("avOffsetP95Ms"), d.get("late", 0)))
        return 0, ""
    return Side("ours", measure), results


# The lite player, stopping at the clip's end rather than going on to the next file of the folder.
LITE = ["PlayingMode=0", "LoopMode=2"]


def mpv_side(clip):
    results = []

    def measure():
        stats = os.path.join(CACHE, f"mpv-stats-{os.getpid()}.txt")
        r = run(["mpv", "--no-config", "--really-quiet", "--vo=gpu", "--gpu-api=opengl", "--gpu-context=x11egl",
                 f"--geometry={WINDOW}", "--no-audio", "--ao=null", f"--script={MPV_SCRIPT}",
                 f"--script-opts=bench-stats={stats}", clip.path])
        if r.code != 0:
            raise NotRun(f"mpv exit {r.code}: {(r.err.strip().splitlines() or [''])[-1][:60]}")
        with open(stats) as f:
            frames, drops, decoder_drops = (int(x) for x in f.read().split())
        os.remove(stats)
        results.append((r.cpu, r.max_rss_mb, clip.frames - drops - decoder_drops, frames))
        return 0, ""
    if not shutil.which("mpv"):
        return Side("mpv", None, failure="mpv is not installed"), results
    return Side("mpv", measure), results


def w23_realtime(rows, clip30, clip60, clip4k, reps):
    lens = "LensDistortion=1"
    runs = {
        "flat30": play_side("VRHorizontal", clip30, [lens, "VRControl=0"]),
        "viewer30": play_side("VRHorizontal", clip30, [lens, "VRControl=1"]),
        "nolens30": play_side("VRHorizontal", clip30, [lens, "VRControl=0"], lens=False),
        "mpv30": mpv_side(clip30),
        "flat60": play_side("VRHorizontal", clip60, [lens, "VRControl=0"]),
        "mpv60": mpv_side(clip60),
        "pano4k": play_side("VRHorizontal360", clip4k, [lens, "VRControl=0"]),
        "mpv4k": mpv_side(clip4k),
        "lite30": play_side("VRHorizontal", clip30, [lens, "VRControl=0", *LITE]),
        "lite4k": play_side("VRHorizontal360", clip4k, [lens, "VRControl=0", *LITE]),
    }
    interleave([side for side, _ in runs.values()], reps)

    def figure(key, index, scale=1.0, name=None):
        side, results = runs[key]
        s = Side(name or side.name, None, failure=side.failure)
        s.values = [t[index] * scale for t in results]
        return s

    seconds = clip30.frames // 30
    rows.append(Row(f"2. CPU, {seconds} s 1080p30 VRHorizontal, flat panel", figure("flat30", 0), figure("mpv30", 0), "s",
                    "≤ 1.0× mpv", lambda q: q <= 1.0))
    rows.append(Row("2. peak memory, same run", figure("flat30", 1), figure("mpv30", 1), "MB", "≤ 1.5× mpv", lambda q: q <= 1.5))
    rows.append(Row(f"2. CPU, {seconds} s 1080p30 VRHorizontal, flat panel, lens correction off", figure("nolens30", 0), figure("mpv30", 0), "s",
                    note="as a scene starts: each eye drawn in one pass"))
    rows.append(Row(f"2b. CPU, {seconds} s 1080p30 VRHorizontal, VRControl 1", figure("viewer30", 0), figure("mpv30", 0), "s",
                    "≤ 1.2× mpv", lambda q: q <= 1.2, note="the viewer panel in both eyes"))
    rows.append(Row(f"2d. CPU, {clip4k.frames // 30} s 3840×1920 HEVC VRHorizontal360", figure("pano4k", 0), figure("mpv4k", 0), "s",
                    "≤ 1.0× mpv", lambda q: q <= 1.0))
    for label, key, peer, clip in (("1080p30", "flat30", "mpv30", clip30), ("1080p60", "flat60", "mpv60", clip60),
                                   ("4K30 (3840×1920 HEVC)", "pano4k", "mpv4k", clip4k)):
        ours = figure(key, 2, 1 / clip.frames)
        results = runs[key][1]
        if results:
            ours.notes = [f"{statistics.median(t[2] for t in results):.0f} of {clip.frames} pictures on screen, "
                          f"libVLC delivered {statistics.median(t[3] for t in results):.0f}"]
        rows.append(Row(f"3. presented / decoded, {label}", ours, figure(peer, 2, 1 / clip.frames), "", "1.00",
                        lambda q, o=ours: statistics.median(o.values) >= 1.0))

    rows.append(Row(f"2. lite CPU, {seconds} s 1080p30 VRHorizontal, flat panel", figure("lite30", 0, name="lite"), figure("flat30", 0, name="full"),
                    "s", "≤ 1.0× full", lambda q: q <= 1.0, note="peer: the full player in the same run"))
    rows.append(Row(f"2. lite CPU, {seconds} s 1080p30 VRHorizontal, flat panel", figure("lite30", 0, name="lite"), figure("mpv30", 0), "s",
                    "≤ 1.0× mpv", lambda q: q <= 1.0))
    for label, key, peer, clip in (("1080p30", "lite30", "mpv30", clip30), ("4K30 (3840×1920 HEVC)", "lite4k", "mpv4k", clip4k)):
        lite = figure(key, 2, 1 / clip.frames, name="lite")
        got = runs[key][1]
        if got:
            lite.notes = [f"{statistics.median(t[2] for t in got):.0f} of {clip.frames} pictures on screen, "
                          f"{statistics.median(t[3] for t in got):.0f} handed over, {statistics.median(t[6] for t in got):.0f} late"]
        rows.append(Row(f"3. lite presented / decoded, {label}", lite, figure(peer, 2, 1 / clip.frames), "", "1.00",
                        lambda q, o=lite: statistics.median(o.values) >= 1.0))
    rows.append(Row("2. peak memory, lite, 4K30 (3840×1920 HEVC)", figure("lite4k", 1, name="lite"), figure("mpv4k", 1), "MB",
                    "≤ 1.2× mpv", lambda q: q <= 1.2))
    for index, what, bound in ((4, "median", 20), (5, "95th percentile", 40)):
        side, got = runs["lite30"]
        off = Side("lite", None, failure=side.failure)
        off.values = [t[index] for t in got if t[index] is not None]
        rows.append(Row(f"11. lite A/V offset, {what}", off, None, "ms", f"≤ {bound} ms", lambda v, b=bound: v <= b,
                        note="|picture time − clock| as each picture reached the texture, 1080p30"))


def w2c_idle(rows, clip, seconds, reps):
    def idle(scene, pause):
        def measure():
            args = ["idle", scene, clip.path, "--seconds", str(seconds)] + (["--pause"] if pause else [])
            d = report_of(run(dotnet(BENCH_DLL, *args)), "idle")
            if pause and not d["paused"]:
                raise NotRun("the video did not pause")
            return d["cores"], f"{d['steps']} steps, {d['drawn']} frames drawn in {d['seconds']:.0f} s"
        return measure

    paused, menu = Side("ours", idle("VRHorizontal", True)), Side("ours", idle("MainMenu", False))
    interleave([paused, menu], reps)
    rows.append(Row(f"2c. CPU, {seconds} s paused in VRHorizontal", paused, None, "cores", "≤ 0.05 cores", lambda v: v <= 0.05,
                    note="from 6 s after the pause"))
    rows.append(Row(f"2c. CPU, {seconds} s on the main menu", menu, None, "cores", "≤ 0.05 cores", lambda v: v <= 0.05,
                    note="from 6 s after the start"))


def w4_first_frame(rows, clip, reps):
    def ours():
        r = run(dotnet(BENCH_DLL, "first", "VRHorizontal", clip.path), marks=("first-frame",))
        d = report_of(r, "first")
        if "first-frame" not in r.marks:
            raise NotRun("no first frame")
        return r.marks["first-frame"], (f"ours: window at {d['window']:.2f} s, scene loaded at {d['scene']:.2f} s, "
                                        f"play to picture {d['playToPicture']:.2f} s")

    def peer():
        r = run(["mpv", "--no-config", "--really-quiet", "--vo=gpu", "--gpu-api=opengl", "--gpu-context=x11egl",
                 f"--geometry={WINDOW}", "--no-audio", f"--script={MPV_SCRIPT}", "--script-opts=bench-first=yes", clip.path],
                marks=("first-frame",))
        if "first-frame" not in r.marks:
            raise NotRun(f"mpv showed no frame (exit {r.code})")
        return r.marks["first-frame"], ""

    def lite():
        r = run(dotnet(BENCH_DLL, "first", "VRHorizontal", clip.path, *[a for kv in LITE for a in ("--set", kv)]), marks=("first-frame",))
        d = report_of(r, "first")
        if "first-frame" not in r.marks:
            raise NotRun("no first frame")
        return r.marks["first-frame"], f"lite: play to picture {d['playToPicture']:.2f} s"

    sides = [Side("ours", ours), Side("mpv", peer) if shutil.which("mpv") else Side("mpv", None, failure="mpv is not installed"),
             Side("lite", lite)]
    interleave(sides, reps)
    rows.append(Row("4. start to first frame (--scene)", sides[0], sides[1], "s", "≤ 1.5× mpv", lambda q: q <= 1.5,
                    note="from the process's start"))
    rows.append(Row("4. lite start to first frame (--scene)", sides[2], Side("full", None, values=sides[0].values, failure=sides[0].failure),
                    "s", "≤ 1.0× full", lambda q: q <= 1.0, note="from the process's start; peer: the full player in the same run"))


def w5_engine(rows, png, still, frames, reps):
    def ours():
        r = run(dotnet(BENCH_DLL, "engine", "VRHorizontal", still, "--frames", str(frames), "--set", "LensDistortion=1"))
        d = report_of(r, "engine")
        if d["lenses"] != 2:
            raise NotRun(f"lens correction on in {d['lenses']} eyes")
        return d["msPerFrame"], (f"ours allocates {d['bytesPerFrame']:.0f} B/frame, {d['cpuMsPerFrame']:.1f} ms CPU/frame, "
                                 f"drew {d['drawn']} of {d['frames']}")

    def bare():
        r = run(dotnet(BARE_DLL, png, "--frames", str(frames)))
        d = report_of(r, "bareloop")
        return d["msPerFrame"], f"bare: {d['cpuMsPerFrame']:.1f} ms CPU/frame, drew {d['drawn']} of {d['frames']}"

    sides = [Side("ours", ours), Side("bare raylib", bare)]
    interleave(sides, reps)
    rows.append(Row("5. engine cost per frame, still picture", sides[0], sides[1], "ms", "≤ 1.2× bare", lambda q: q <= 1.2,
                    note="unpaced, the view moving every frame; both draw only when it moved"))


def w6_text(rows, srt, still, text, reps):
    def ours():
        d = report_of(run(dotnet(BENCH_DLL, "srt", srt)), "srt")
        if d["entries"] < 20000:
            raise NotRun(f"parsed {d['entries']} entries")
        return d["seconds"], f"ours: read and parse, cold, in process ({d['warmSeconds']:.3f} s warm)"

    def ffmpeg():
        r = run(["ffmpeg", "-v", "error", "-nostdin", "-i", srt, "-map", "0", "-c", "copy", "-f", "null", "-"])
        if r.code != 0:
            raise NotRun(f"ffmpeg exit {r.code}")
        return r.wall, ""

    mpv_base = ["mpv", "--no-config", "--really-quiet", "--vo=null", "--ao=null", "--frames=1"]

    def mpv():
        # mpv's whole start with the file minus the same start without it.
        with_sub = run(mpv_base + [f"--sub-file={srt}", still])
        without = run(mpv_base + [still])
        if with_sub.code != 0 or without.code != 0:
            raise NotRun(f"mpv exit {with_sub.code}/{without.code}")
        return max(0.0, with_sub.wall - without.wall), ""

    us = Side("ours", ours)
    peers = [Side("ffmpeg", ffmpeg), Side("mpv", mpv) if shutil.which("mpv") else Side("mpv", None, failure="mpv is not installed")]
    interleave([us, *peers], reps)
    rows.append(Row("6. parse 20,000-entry SRT", us, peers[0], "s", "< 1.0× ffmpeg", lambda q: q < 1.0,
                    note="ffmpeg: whole process"))
    rows.append(Row("6. parse 20,000-entry SRT", Side("ours", None, values=us.values, failure=us.failure), peers[1], "s",
                    note="mpv: start with the file minus start without"))

    def charset():
        d = report_of(run(dotnet(BENCH_DLL, "charset", text)), "charset")
        return d["megabytesPerSecond"], f"detected {d['encoding']}"

    cs = Side("ours", charset)
    interleave([cs], reps)
    rows.append(Row("6. charset detection, 10 MB", cs, None, "MB/s", note="UTF.Unknown; no peer"))


def w7_listing(rows, folder, reps):
    def ours():
        d = report_of(run(dotnet(BENCH_DLL, "list", folder)), "list")
        if d["listed"] < 20000:
            raise NotRun(f"listed {d['listed']} entries")
        ours.last = d
        return d["firstSeconds"], (f"ours: warm {d['warmFirstSeconds'] * 1000:.0f} ms; longest frame {d['longestFrameMs']:.0f} ms "
                                   f"(warm {d['warmLongestFrameMs']:.0f}); {d['rows']} rows made")

    def ours_all():
        d = getattr(ours, "last", None)
        if d is None:
            raise NotRun("the first-items run failed")
        return d["allSeconds"], f"ours: {d['frames']} frames, warm {d['warmAllSeconds'] * 1000:.0f} ms"

    def ls():
        r = run(["ls", "-f", folder])
        if r.code != 0:
            raise NotRun(f"ls exit {r.code}")
        return r.wall, ""

    us, us_all, peer = Side("ours", ours), Side("ours", ours_all), Side("ls -f", ls)
    interleave([us, us_all, peer], reps)
    rows.append(Row("7. list 20,000 files (first items shown)", us, peer, "s", "≤ 10× ls -f", lambda q: q <= 10,
                    note="ours: in a window, from the call to the frame that drew the first file row; ls -f: whole process, unsorted"))
    rows.append(Row("7. list 20,000 files (all listed)", us_all, Side("ls -f", None, values=peer.values, failure=peer.failure), "s",
                    note="ours: to the frame that took in the last entry; rows exist only in view"))


def w8_layout(rows, clips, reps):
    for label, clip in clips:
        def ours(clip=clip):
            d = report_of(run(dotnet(BENCH_DLL, "layout", clip)), "layout")
            if d.get("problem") or d["splitSource"] != "Metadata":
                raise NotRun(d.get("problem") or f"the metadata was not read (split from {d['splitSource']})")
            return d["seconds"], f"ours: cold, in process ({d['warmSeconds'] * 1000:.1f} ms warm)"

        def ours_process(clip=clip):
            r = run(dotnet(os.path.join(ROOT, "src", "Udoriz", "bin", "Release", "net10.0", "udoriz.dll"), "probe", "--layout", clip))
            if r.code != 0:
                raise NotRun(f"udoriz probe exit {r.code}")
            return r.wall, ""

        def ffprobe(clip=clip):
            r = run(["ffprobe", "-v", "error", "-show_streams", clip])
            if r.code != 0:
                raise NotRun(f"ffprobe exit {r.code}")
            return r.wall, ""

        us, whole, peer = Side("ours", ours), Side("udoriz probe --layout", ours_process), Side("ffprobe -show_streams", ffprobe)
        interleave([us, whole, peer], reps)
        rows.append(Row(f"8. layout probe, {label}", us, peer, "s", "≤ 1.0× ffprobe", lambda q: q <= 1.0,
                        note="ffprobe: whole process"))
        rows.append(Row(f"8. layout probe, {label}", whole, Side("ffprobe", None, values=peer.values, failure=peer.failure), "s",
                        note="ours: whole process, the .NET start included"))


def w9_mode_screen(rows, clip, plain, reps):
    def shown(clip, known):
        def measure():
            d = report_of(run(dotnet(BENCH_DLL, "modescreen", clip, "--known", str(known))), "modescreen")
            return d["longestFrameMs"], (f"facts shown {d['factsSeconds'] * 1000:.0f} ms after the hand-over; first time: longest frame "
                                         f"{d['coldLongestFrameMs']:.0f} ms, facts at {d['coldFactsSeconds'] * 1000:.0f} ms")
        return measure

    us, peer = Side("ours", shown(clip, 2000)), Side("nothing known", shown(plain, 0))
    interleave([us, peer], reps)
    rows.append(Row("9. mode screen after a hand-over, longest frame", us, None, "ms", "no frame > 20 ms", lambda v: v <= 20,
                    note="in a window, unpaced; detection of a 4K V2 file and 2,000 files remembered; the screen shown once before"))
    rows.append(Row("9. mode screen after a hand-over, longest frame", Side("ours", None, values=us.values, failure=us.failure), peer, "ms",
                    note="peer: the same screen for an untagged file, nothing remembered"))
def w10_share(rows, big, clip, reps, seeks):
    """Through the share proxy: a whole big file, seeks in its middle, and real-time 4K playback."""
    names = [f"10. read a {big_size_label(big)} file through the share proxy", "10. seek: a range in the file's middle, to first byte",
             f"10. play {clip_label(clip)} from the share, presented / decoded"]
    if not shutil.which("smbclient"):
        smbclient_missing = "smbclient is not installed (Debian package smbclient)"
    else:
        smbclient_missing = ""
    samba = Samba([big, clip.path])
    if samba.problem:
        for n in names:
            rows.append(Row(n, na=samba.problem))
        return
    try:
        def read():
            d = report_of(run(dotnet(BENCH_DLL, "share-read", samba.address(big)), timeout=300), "share-read")
            return d["megabytesPerSecond"], ""

        def smbclient():
            r = run(["smbclient", "-N", "//127.0.0.1/bench", "-c", f"get {os.path.basename(big)} /dev/null"], timeout=300)
            m = re.search(r"\(([\d.]+) KiloBytes/sec\)", r.out + r.err)
            if r.code != 0 or not m:
                raise NotRun(f"smbclient exit {r.code}")
            return float(m.group(1)) * 1024 / 1e6, ""

        us = Side("ours", read)
        peer = Side("smbclient get", smbclient) if not smbclient_missing else Side("smbclient get", None, failure=smbclient_missing)
        interleave([us, peer], reps)
        rows.append(Row(names[0], us, peer, "MB/s", "≥ 0.8× smbclient", lambda q: q >= 0.8,
                        note="both: the transfer alone, after the login; ours: read by a client in the proxy's process"))

        def seek():
            d = report_of(run(dotnet(BENCH_DLL, "share-seek", samba.address(big), "--count", str(seeks))), "share-seek")
            return d["medianMs"], f"longest {d['longestMs']:.0f} ms of {d['count']}, each on a new connection"

        sk = Side("ours", seek)
        interleave([sk], reps)
        rows.append(Row(names[1], sk, None, "ms", "≤ 50 ms median", lambda v: v <= 50))

        def play(address, where):
            def measure():
                d = report_of(run(dotnet(BENCH_DLL, "play", "VRHorizontal", address)), "play")
                if d["shown"] == 0:
                    raise NotRun(d.get("problem") or "no picture was shown")
                shown = min(d["shown"], clip.frames)
                return shown / clip.frames, f"{where}: {shown} of {clip.frames} pictures on screen"
            return measure

        share_side = Side("ours", play(samba.address(clip.path), "share"))
        local_side = Side("ours, local file", play(clip.path, "local"))
        interleave([share_side, local_side], reps)
        rows.append(Row(names[2], share_side, local_side, "", "no drop (1.00)",
                        lambda q, o=share_side: statistics.median(o.values) >= 1.0, note="the full player, lens correction on as in rows 2 and 3"))
    finally:
        samba.close()


# ---- photos ----

def photo_jpeg(name, size, seed, quality=3):
    """A JPEG photo with detail and grain (so it decodes as a camera's would), made once."""
    path = os.path.join(CACHE, name)
    w, h = size.split("x")
    return make(path, ["ffmpeg", "-v", "error", "-y", "-f", "lavfi", "-i",
                       f"testsrc2=size={size}:rate=1,noise=alls=12:allf=t:all_seed={seed},hue=h={seed * 37}",
                       "-frames:v", "1", "-q:v", str(quality), "-f", "image2"])


def stereo_photo(left, right, out, chunk=65458):
    """A panorama camera's stereo photo: the left JPEG with the right one as Base64 in extended XMP segments."""
    if os.path.exists(out):
        with open(out, "rb") as f:
            return out, f.read().count(b"http://ns.adobe.com/xmp/extension/\0")
    with open(left, "rb") as f:
        main = f.read()
    with open(right, "rb") as f:
        data = base64.b64encode(f.read()).decode()
    ext = ('<x:xmpmeta xmlns:x="adobe:ns:meta/"><rdf:RDF xmlns:rdf="http://www.w3.org/1999/02/22-rdf-syntax-ns#">'
           '<rdf:Description rdf:about="" xmlns:GImage="http://ns.google.com/photos/1.0/image/" '
           f'GImage:Mime="image/jpeg" GImage:Data="{data}"/></rdf:RDF></x:xmpmeta>').encode()
    guid = hashlib.md5(ext).hexdigest().upper().encode()
    segments = []
    for offset in range(0, len(ext), chunk):
        body = b"http://ns.adobe.com/xmp/extension/\0" + guid + struct.pack(">II", len(ext), offset) + ext[offset:offset + chunk]
        segments.append(b"\xff\xe1" + struct.pack(">H", 2 + len(body)) + body)
    tmp = out + ".part"
    with open(tmp, "wb") as f:
        f.write(main[:2] + b"".join(segments) + main[2:])
    os.replace(tmp, out)
    return out, len(segments)


def w12_photos(rows, reps):
    """The photo viewer: an 8K panorama and a stereo photo from the command line, the next photo, memory."""
    pano = photo_jpeg("photo-8192x4096.jpg", "8192x4096", 1)
    left = photo_jpeg("photo-eye-l-4096x2048.jpg", "4096x2048", 2, quality=4)
    right = photo_jpeg("photo-eye-r-4096x2048.jpg", "4096x2048", 3, quality=4)
    stereo, segments = stereo_photo(left, right, os.path.join(CACHE, "photo-stereo-4096x2048vr.jpg"))
    folder = os.path.join(CACHE, "photos-8192x4096")
    os.makedirs(folder, exist_ok=True)
    for i in range(4):
        target = os.path.join(folder, f"pano-{i}.jpg")
        if not os.path.exists(target):
            shutil.copy(photo_jpeg(f"photo-8192x4096-{i}.jpg", "8192x4096", 10 + i), target)
    vips = shutil.which("vips")

    def opened(photo, hold=0.0):
        def measure():
            args = ["photo", photo] + (["--hold", str(hold)] if hold else [])
            r = run(dotnet(BENCH_DLL, *args), marks=("first-frame",))
            d = report_of(r, "photo")
            if "first-frame" not in r.marks:
                raise NotRun(d.get("problem") or "the photo never showed")
            return (r.max_rss_mb if hold else r.marks["first-frame"]), f"ours: {d['width']}×{d['height']}, projection {d['projection']}"
        return measure

    def empty_start():
        r = run(dotnet(BENCH_DLL, "empty"), marks=("first-frame",))
        if "first-frame" not in r.marks:
            raise NotRun(f"no first frame (exit {r.code})")
        return r.marks["first-frame"], r.max_rss_mb

    def vips_decode(photo):
        r = run(["vips", "avg", photo])
        if r.code != 0:
            raise NotRun(f"vips exit {r.code}")
        return r.wall

    def peer(*photos):
        def measure():
            start, _ = empty_start()
            decodes = [vips_decode(p) for p in photos]
            return start + sum(decodes), f"peer: empty-scene start {start:.3f} s + vips {' + '.join(f'{d:.3f}' for d in decodes)} s"
        return measure

    def next_photo():
        d = report_of(run(dotnet(BENCH_DLL, "photo-next", folder, "--count", "6")), "photo-next")
        if d.get("problem"):
            raise NotRun(d["problem"])
        return d["medianMs"] / 1000, f"ours: steps {', '.join(str(int(v)) for v in d['steps'])} ms"

    def one_vips():
        return vips_decode(os.path.join(folder, "pano-1.jpg")), ""

    def empty_memory():
        _, rss = empty_start()
        return rss, ""

    no_vips = "vips is not installed"
    sides = [Side("ours", opened(pano)), Side("vips + empty start", peer(pano)) if vips else Side("vips", None, failure=no_vips),
             Side("ours", opened(stereo)), Side("2 × vips + empty start", peer(stereo, right)) if vips else Side("vips", None, failure=no_vips),
             Side("ours", next_photo), Side("vips", one_vips) if vips else Side("vips", None, failure=no_vips),
             Side("ours", opened(pano, hold=1.0)), Side("empty scene", empty_memory)]
    interleave(sides, reps)
    rows.append(Row("13. photo: open an 8192×4096 JPEG panorama (command line to picture)", sides[0], sides[1], "s",
                    "≤ 1.3× (vips + empty start)", lambda q: q <= 1.3, note="from the process's start"))
    rows.append(Row(f"13. photo: open a stereo vr.jpg (2 × 4096×2048, right eye over {segments} XMP segments)", sides[2], sides[3], "s",
                    "≤ 1.3× (2 vips + empty start)", lambda q: q <= 1.3, note="peer: vips decodes the photo and its right eye's JPEG"))
    rows.append(Row("13. photo: next photo in a folder of 8K panoramas (key to picture)", sides[4], sides[5], "s",
                    "≤ 1.2× one vips decode", lambda q: q <= 1.2, note="median of 6 steps; vips: whole process"))
    # The allowance: three times the photo's RGBA size over the empty scene's own peak.
    rgba_mb = 8192 * 4096 * 4 / (1 << 20)
    allowed = Side("3 × RGBA + empty", None, values=[3 * rgba_mb + v for v in sides[7].values], failure=sides[7].failure)
    rows.append(Row("13. photo: peak memory with an 8K panorama shown", sides[6], allowed, "MB", "≤ 1.0× (3 × RGBA + empty scene)",
                    lambda q: q <= 1.0, note=f"RGBA {rgba_mb:.0f} MB; peak resident size, shown for a second"))


def big_size_label(path):
    size = os.path.getsize(path)
    return f"{size >> 30} GB" if size >= 1 << 30 else f"{size >> 20} MB"


def clip_label(clip):
    return "4K30 HEVC" if "3840" in clip.path else os.path.basename(clip.path)


def switch_folder(count=4, seconds=2):
    """A folder of short 1080p clips, each its own picture, for next and previous."""
    path = os.path.join(CACHE, f"switch-{count}x{seconds}s")
    os.makedirs(path, exist_ok=True)
    for i in range(count):
        src = f"testsrc2=size=1920x1080:rate=30:duration={seconds},hue=h={i * 90}"
        make(os.path.join(path, f"clip {i + 1}.mp4"), ["ffmpeg", "-v", "error", "-y", "-f", "lavfi", "-i", src,
                                                   "-c:v", "libx264", "-preset", "veryfast", "-b:v", "8M", "-pix_fmt", "yuv420p", "-an"])
    return path


def w12_memory(rows, clip, folder, loop_seconds=600, switches=400):
    """One run each: the resident size late against early in the same run, so no peer is needed."""
    def loop():
        r = run(dotnet(BENCH_DLL, "loop", "VRHorizontal", clip.path, "--seconds", str(loop_seconds)), timeout=loop_seconds + 120)
        d = report_of(r, "loop")
        loop.early = d["rssAtMarkMB"]
        samples = d["everyThirtySecondsMB"]
        return d["rssAtEndMB"], f"{d['opens']} opens; every 30 s: {samples[0]:.0f}, {samples[len(samples) // 2]:.0f} … {samples[-1]:.0f} MB"

    def switch():
        r = run(dotnet(BENCH_DLL, "switch", "VRHorizontal", folder, "--switches", str(switches)), timeout=30 + switches * 5)
        d = report_of(r, "switch")
        if d.get("problem"):
            raise NotRun(d["problem"])
        switch.early = d["rssAtMarkMB"]
        samples = d["everyFiftyMB"]
        return d["rssAtEndMB"], (f"{d['switches']} switches in {d['seconds']:.0f} s; every 50, while closes run behind: "
                                 f"{min(samples):.0f}–{max(samples):.0f} MB")

    for label, measure, early_name, goal in (
            (f"12. resident size, {loop_seconds // 60} min of a looping 1080p clip", loop, "ours at 60 s", "≤ 1.10× at 60 s"),
            (f"12. resident size, {switches} next/previous switches", switch, "ours after 20", "≤ 1.10× after 20")):
        us = Side("ours", measure)
        interleave([us], 1)
        early = Side(early_name, None, failure=us.failure)
        if us.values:
            early.values = [measure.early]
        rows.append(Row(label, us, early, "MB", goal, lambda q: q <= 1.10))


def main():
    quick = "--quick" in sys.argv[1:]
    # --only WORD runs the workloads whose step name holds the word (a developer's shortcut).
    only = sys.argv[sys.argv.index("--only") + 1] if "--only" in sys.argv[1:-1] else ""
    os.makedirs(CACHE, exist_ok=True)
    started = time.monotonic()
    # Quick: fewer rounds where a round is long, shorter clips; under two minutes here.
    reps, long_reps, play_reps = (3, 2, 2) if quick else (5, 5, 5)
    seconds, seconds4k, play_seconds, idle_seconds = (3, 2, 3, 4) if quick else (10, 5, 10, 10)

    print("bench: making clips (cached in .build/bench)", file=sys.stderr)
    c1080 = ffmpeg_clip("h264-1920x1080-30", "1920x1080", 30, seconds, "h264", "8M")
    hevc = ffmpeg_clip("hevc-3840x1920-30", "3840x1920", 30, seconds4k, "hevc", "20M")
    p4k = ffmpeg_clip("hevc-3840x1920-30", "3840x1920", 30, play_seconds, "hevc", "20M")
    sbs = ffmpeg_clip("h264-sbs-3840x2160-30", "3840x2160", 30, seconds4k, "h264", "30M", sbs=True)
    p30 = ffmpeg_clip("h264-1920x1080-30", "1920x1080", 30, play_seconds, "h264", "8M")
    p60 = ffmpeg_clip("h264-1920x1080-60", "1920x1080", 60, play_seconds, "h264", "12M")
    png, still = still_clip()
    srt, text = big_srt(), cyrillic_text()
    many = many_files()
    v2, mkv = spherical_v2_mp4(2), stereo_mode_mkv(2)
    plain = os.path.join(CACHE, "layout-plain-3840x1920-2s.mp4")
    big = big_file((128 if quick else 1024) << 20)
    hevc_play = ffmpeg_clip("hevc-3840x1920-30", "3840x1920", 30, play_seconds, "hevc", "20M")
    switching = None if quick else switch_folder()
    machine = machine_line()

    rows = []
    steps = [
        ("decode and deliver", lambda: w1_throughput(rows, [("1080p H.264", c1080), ("3840×1920 HEVC", hevc), ("3840×2160 SBS H.264", sbs)], long_reps)),
        ("real-time playback", lambda: w23_realtime(rows, p30, p60, p4k, play_reps)),
        ("at rest", lambda: w2c_idle(rows, p30, idle_seconds, play_reps)),
        ("first frame", lambda: w4_first_frame(rows, p30, reps)),
        ("engine per frame", lambda: w5_engine(rows, png, still, 200 if quick else 600, long_reps)),
        ("subtitles and charset", lambda: w6_text(rows, srt, still, text, reps)),
        ("file listing", lambda: w7_listing(rows, many, reps)),
        ("layout probe", lambda: w8_layout(rows, [("4K MP4 with V2 metadata", v2), ("4K MKV with StereoMode", mkv)], reps)),
        ("mode screen", lambda: w9_mode_screen(rows, v2, plain, reps)),
        ("network share", lambda: w10_share(rows, big, hevc_play, reps, 10 if quick else 30)),
        ("photos", lambda: w12_photos(rows, reps)),
    ]
    # Ten minutes and more of one run each: only in the full run.
    if not quick:
        steps.append(("memory over time", lambda: w12_memory(rows, p30, switching)))
    for name, step in steps:
        if only and only not in name:
            continue
        t = time.monotonic()
        print(f"bench: {name} …", file=sys.stderr)
        step()
        print(f"bench: {name} took {time.monotonic() - t:.0f} s", file=sys.stderr)

    stamp = time.strftime("%Y-%m-%d %H:%M UTC", time.gmtime())
    kind = "quick" if quick else "full"
    title = (f"Udoriz benchmarks, {kind} run, {stamp}, {time.monotonic() - started:.0f} s "
             f"({reps if reps == long_reps else f'{long_reps}–{reps}'} rounds; ffmpeg {tool_version(['ffmpeg', '-version']).split(' ')[2]}, "
             f"{' '.join(tool_version(['mpv', '--version']).split(' ')[:2]) if shutil.which('mpv') else 'no mpv'})")
    text_out = render(rows, machine, title)
    print(text_out)
    with open(os.path.join(CACHE, f"last-{kind}.md"), "w") as f:
        f.write(text_out + "\n")


if __name__ == "__main__":
    main()
