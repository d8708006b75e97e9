#!/usr/bin/env python3
"""Checks of the players' packages, with Python's standard library only.

  check_package.py layout ARCHIVE       the files a package must hold for its system (from its name)
  check_package.py title SCREENSHOT.png the title screen's colours are on the screenshot
"""
import plistlib
import struct
import sys
import tarfile
import zipfile
import zlib


def fail(message):
    print(f"check_package: {message}", file=sys.stderr)
    sys.exit(1)


def read_png(path):
    """RGB(A) 8-bit, not interlaced: (width, height, channels, rows of bytes)."""
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        fail(f"{path} is not a PNG")
    at, idat = 8, b""
    while at < len(data):
        length, kind = struct.unpack(">I4s", data[at:at + 8])
        body = data[at + 8:at + 8 + length]
        at += 12 + length
        if kind == b"IHDR":
            width, height, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or colour not in (2, 6) or interlace:
                fail(f"{path}: only 8-bit RGB or RGBA, not interlaced, is read here")
            channels = 4 if colour == 6 else 3
        elif kind == b"IDAT":
            idat += body
    raw = zlib.decompress(idat)
    stride = width * channels
    rows, previous, at = [], bytearray(stride), 0
    for _ in range(height):
        kind, line = raw[at], bytearray(raw[at + 1:at + 1 + stride])
        at += 1 + stride
        if kind == 1:
            for i in range(channels, stride):
                line[i] = (line[i] + line[i - channels]) & 255
        elif kind == 2:
            for i in range(stride):
                line[i] = (line[i] + previous[i]) & 255
        elif kind == 3:
            for i in range(stride):
                left = line[i - channels] if i >= channels else 0
                line[i] = (line[i] + ((left + previous[i]) >> 1)) & 255
        elif kind == 4:
            for i in range(stride):
                a = line[i - channels] if i >= channels else 0
                b = previous[i]
                c = previous[i - channels] if i >= channels else 0
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(line)
        previous = line
    return width, height, channels, rows


def check_title(path):
    """The title's night-blue backdrop over most of the screen, and the badge's (or the buttons') blue and gold."""
    width, height, channels, rows = read_png(path)
    night = blue = gold = 0
    for row in rows:
        for i in range(0, len(row), channels * 2):  # every other pixel is plenty
            r, g, b = row[i], row[i + 1], row[i + 2]
            if r < 40 and g < 50 and b < 70 and b > r:
                night += 1
            elif b > 180 and r < 90 and 80 < g < 150:
                blue += 1
            elif r > 200 and 150 < g < 225 and b < 120:
                gold += 1
    seen = night + blue + gold
    total = width * height / 2
    shares = {"night blue": night / total, "blue": blue / total, "gold": gold / total}
    wanted = {"night blue": 0.4, "blue": 0.003, "gold": 0.001}
    print(f"{path}: {width}x{height}, " + ", ".join(f"{k} {v:.2%}" for k, v in shares.items()))
    for name, least in wanted.items():
        if shares[name] < least:
            fail(f"{path}: only {shares[name]:.2%} of the screen is {name}, the title has at least {least:.1%}"
                 f" ({seen} of {int(total)} pixels looked at match a title colour)")


def check_layout(archive):
    name = archive.rsplit("/", 1)[-1]
    for rid in ("linux-x64", "win-x64", "osx-arm64", "osx-x64"):
        if name.endswith(f"-{rid}.tar.gz") or name.endswith(f"-{rid}.zip"):
            break
    else:
        fail(f"{name}: not a package name")
    top = name.rsplit(".tar.gz", 1)[0].rsplit(".zip", 1)[0] + "/"

    if archive.endswith(".tar.gz"):
        with tarfile.open(archive) as t:
            members = {m.name + ("/" if m.isdir() else ""): m for m in t.getmembers()}
            files = {n: (m.mode, lambda m=m: t.extractfile(m).read()) for n, m in members.items() if m.isfile()}
            contents = {n: read() for n, (_, read) in files.items() if n.endswith((".desktop", ".png", ".txt"))}
            modes = {n: mode for n, (mode, _) in files.items()}
    else:
        with zipfile.ZipFile(archive) as z:
            infos = [i for i in z.infolist() if not i.is_dir()]
            modes = {i.filename: (i.external_attr >> 16) & 0o7777 for i in infos}
            contents = {i.filename: z.read(i) for i in infos
                        if i.filename.endswith((".plist", ".icns", ".txt", "CityPatrol.exe"))}

    def need(path, executable=False):
        if path not in modes:
            fail(f"{name}: {path} is missing")
        if executable and not modes[path] & 0o100:
            fail(f"{name}: {path} is not executable (mode {modes[path]:o})")

    for path in modes:
        if not path.startswith(top):
            fail(f"{name}: {path} lies outside the package's folder {top}")
    need(top + "README.txt")
    need(top + "LICENSE-fonts.txt")
    if b"DejaVu" not in contents[top + "LICENSE-fonts.txt"]:
        fail(f"{name}: LICENSE-fonts.txt is not the fonts' licence")

    if rid.startswith("linux"):
        game = top + "game/"
        need(top + "city-patrol", executable=True)
        need(top + "install-desktop-entry.sh", executable=True)
        need(game + "CityPatrol", executable=True)
        need(game + "libraylib.so")
        need(game + "libcoreclr.so")
        need(game + "CityPatrol.r2r.dll")
        need(game + "assets/fonts/DejaVuSans.ttf")
        entry = contents[top + "city-patrol.desktop"].decode()
        for line in ("[Desktop Entry]", "Type=Application", "Name=City Patrol", "Icon=city-patrol", "Exec="):
            if line not in entry:
                fail(f"{name}: city-patrol.desktop has no '{line}'")
        for size in (256, 512):
            png = contents[top + f"icons/city-patrol-{size}.png"]
            if png[:8] != b"\x89PNG\r\n\x1a\n" or struct.unpack(">II", png[16:24]) != (size, size):
                fail(f"{name}: icons/city-patrol-{size}.png is not a {size}x{size} PNG")
    elif rid.startswith("win"):
        need(top + "CityPatrol.exe")
        need(top + "raylib.dll")
        need(top + "coreclr.dll")
        need(top + "CityPatrol.r2r.dll")
        need(top + "assets/fonts/DejaVuSans.ttf")
        exe = contents[top + "CityPatrol.exe"]
        # The icon's images are PNGs inside the executable's resources.
        if exe.count(b"\x89PNG\r\n\x1a\n") < 2:
            fail(f"{name}: CityPatrol.exe carries no icon")
    else:
        app = top + "City Patrol.app/Contents/"
        need(app + "MacOS/CityPatrol", executable=True)
        need(app + "MacOS/libraylib.dylib")
        need(app + "MacOS/libcoreclr.dylib")
        need(app + "MacOS/CityPatrol.r2r.dll")
        need(app + "MacOS/assets/fonts/DejaVuSans.ttf")
        need(app + "Resources/CityPatrol.icns")
        plist = plistlib.loads(contents[app + "Info.plist"])
        for key, value in (("CFBundleExecutable", "CityPatrol"), ("CFBundleIconFile", "CityPatrol"),
                           ("CFBundlePackageType", "APPL")):
            if plist.get(key) != value:
                fail(f"{name}: Info.plist has {key} {plist.get(key)!r}, not {value!r}")
        version = top.split("-")[1]
        if plist.get("CFBundleShortVersionString") != version:
            fail(f"{name}: Info.plist says version {plist.get('CFBundleShortVersionString')!r}, the package {version}")
        icns = contents[app + "Resources/CityPatrol.icns"]
        if icns[:4] != b"icns" or struct.unpack(">I", icns[4:8])[0] != len(icns):
            fail(f"{name}: CityPatrol.icns is not a whole icon file")
    print(f"{name}: layout as a {rid} package should be ({len(modes)} files)")


if __name__ == "__main__":
    if len(sys.argv) == 3 and sys.argv[1] == "title":
        check_title(sys.argv[2])
    elif len(sys.argv) >= 3 and sys.argv[1] == "layout":
        for a in sys.argv[2:]:
            check_layout(a)
    else:
        fail(__doc__)
