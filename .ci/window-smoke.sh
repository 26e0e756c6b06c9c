#!/usr/bin/env bash
# Opens the real window under a virtual X server, lets it draw 120 frames, saves a screenshot and
# fails when the program crashed or the picture is missing or blank (nearly one colour).
# Usage: .ci/window-smoke.sh [extra program arguments, e.g. --demo]
set -euo pipefail
cd "$(dirname "$0")/.."

configuration="${CONFIGURATION:-Release}"
shot="${SMOKE_SCREENSHOT:-$(mktemp -d)/window-smoke.png}"
log="$(mktemp)"
# A throw-away profile and log, so a run never touches the user's own.
XDG_DATA_HOME="$(mktemp -d)"
export XDG_DATA_HOME

command -v xvfb-run >/dev/null || { echo "window smoke: xvfb-run is missing (apt-get install xvfb xauth)" >&2; exit 1; }

dotnet build src/Desktop -c "$configuration" -v quiet -nologo >/dev/null
program="src/Desktop/bin/$configuration/net10.0/Corvalune.dll"

rm -f "$shot"
status=0
timeout 120 xvfb-run -a -s "-screen 0 1280x1024x24" \
  dotnet "$program" --screenshot "$shot" --frames 120 "$@" >"$log" 2>&1 || status=$?
if [ "$status" -ne 0 ]; then
  echo "window smoke: the program exited with $status" >&2
  tail -n 40 "$log" >&2
  exit 1
fi
[ -s "$shot" ] || { echo "window smoke: no screenshot at $shot" >&2; tail -n 40 "$log" >&2; exit 1; }

python3 - "$shot" <<'PY'
import struct, sys, zlib

def pixels(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        sys.exit("window smoke: screenshot is not a PNG")
    pos, idat = 8, b""
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, colour = struct.unpack(">IIBB", body[:10])
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    if depth != 8 or colour not in (2, 6):
        sys.exit(f"window smoke: unexpected PNG format depth={depth} colour={colour}")
    bpp = 3 if colour == 2 else 4
    raw, stride = zlib.decompress(idat), width * bpp
    previous, out, i = bytearray(stride), [], 0
    for _ in range(height):
        kind, line = raw[i], bytearray(raw[i + 1:i + 1 + stride])
        i += 1 + stride
        for x in range(stride):
            a = line[x - bpp] if x >= bpp else 0
            b = previous[x]
            c = previous[x - bpp] if x >= bpp else 0
            if kind == 1: line[x] = (line[x] + a) & 255
            elif kind == 2: line[x] = (line[x] + b) & 255
            elif kind == 3: line[x] = (line[x] + (a + b) // 2) & 255
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        out.append(bytes(line))
        previous = line
    return width, height, bpp, out

width, height, bpp, rows = pixels(sys.argv[1])
counts = {}
for row in rows[::4]:
    for x in range(0, width * bpp, bpp * 4):
        key = (row[x] >> 3, row[x + 1] >> 3, row[x + 2] >> 3)
        counts[key] = counts.get(key, 0) + 1
total = sum(counts.values())
top = max(counts.values())
if top > 0.97 * total or len(counts) < 16:
    sys.exit(f"window smoke: the screenshot is blank ({len(counts)} colours, the commonest covers {100 * top / total:.0f}%)")
print(f"window smoke: ok, {width}x{height}, {len(counts)} colours, commonest {100 * top / total:.0f}%")
PY
