#!/usr/bin/env python3
"""Checks an unzipped Vessoria.app as macOS would read it.

Usage: verify.py APP_DIR VERSION ARCH   (ARCH: arm64 or x86_64)

Prints each check; exits 1 naming every one that failed.
"""
import os
import plistlib
import stat
import struct
import sys

CPU_TYPES = {"arm64": 0x0100000C, "x86_64": 0x01000007}
MH_MAGIC_64 = 0xFEEDFACF
LC_BUILD_VERSION, LC_VERSION_MIN_MACOSX, LC_CODE_SIGNATURE = 0x32, 0x24, 0x1D
ICON_CHUNKS = {"ic07": 128, "ic08": 256, "ic09": 512, "ic10": 1024}

failures = []


def check(ok, what):
    print(f"  {'ok  ' if ok else 'FAIL'} {what}")
    if not ok:
        failures.append(what)
    return ok


def png_size(data):
    if data[:8] != b"\x89PNG\r\n\x1a\n" or data[12:16] != b"IHDR":
        return None
    return struct.unpack(">II", data[16:24])


def read_icns(path):
    """The chunks of an .icns file by type, or raises ValueError for a damaged one."""
    with open(path, "rb") as f:
        data = f.read()
    if data[:4] != b"icns":
        raise ValueError("no 'icns' header")
    (total,) = struct.unpack(">I", data[4:8])
    if total != len(data):
        raise ValueError(f"header says {total} bytes, file has {len(data)}")
    chunks, at = {}, 8
    while at < total:
        if at + 8 > total:
            raise ValueError("a chunk's header runs past the end")
        kind = data[at:at + 4].decode("ascii", "replace")
        (length,) = struct.unpack(">I", data[at + 4:at + 8])
        if length < 8 or at + length > total:
            raise ValueError(f"chunk {kind} has a bad length {length}")
        chunks[kind] = data[at + 8:at + length]
        at += length
    return chunks


def macho(path):
    """(cputype, minimum macOS as a tuple, has a code signature) of a thin 64-bit Mach-O, or None."""
    with open(path, "rb") as f:
        data = f.read()
    if len(data) < 32 or struct.unpack_from("<I", data, 0)[0] != MH_MAGIC_64:
        return None
    cputype, _, _, ncmds, _, _ = struct.unpack_from("<iiIIII", data, 4)
    at, minimum, signed = 32, None, False
    for _ in range(ncmds):
        cmd, size = struct.unpack_from("<II", data, at)
        if cmd == LC_BUILD_VERSION:
            (value,) = struct.unpack_from("<I", data, at + 12)
            minimum = (value >> 16, (value >> 8) & 0xFF)
        elif cmd == LC_VERSION_MIN_MACOSX:
            (value,) = struct.unpack_from("<I", data, at + 8)
            minimum = (value >> 16, (value >> 8) & 0xFF)
        elif cmd == LC_CODE_SIGNATURE:
            signed = True
        at += size
    return cputype & 0xFFFFFFFF, minimum, signed


def main():
    if len(sys.argv) != 4 or sys.argv[3] not in CPU_TYPES:
        print("usage: verify.py APP_DIR VERSION arm64|x86_64", file=sys.stderr)
        sys.exit(2)
    app, version, arch = sys.argv[1:]
    contents = os.path.join(app, "Contents")
    macos = os.path.join(contents, "MacOS")
    resources = os.path.join(contents, "Resources")

    plist_path = os.path.join(contents, "Info.plist")
    plist = {}
    if check(os.path.isfile(plist_path), "Contents/Info.plist exists"):
        try:
            with open(plist_path, "rb") as f:
                plist = plistlib.load(f)
            check(True, "Info.plist parses")
        except Exception as e:  # a damaged plist is a failed check, not a crash of the check
            check(False, f"Info.plist parses ({e})")
    expected = {
        "CFBundleIdentifier": "io.github.vessoria.Vessoria",
        "CFBundleName": "Vessoria",
        "CFBundleDisplayName": "Vessoria",
        "CFBundleExecutable": "Vessoria",
        "CFBundlePackageType": "APPL",
        "CFBundleShortVersionString": version,
        "CFBundleVersion": version,
        "CFBundleDevelopmentRegion": "en",
        "CFBundleLocalizations": ["en", "ru"],
        "LSApplicationCategoryType": "public.app-category.casual-games",
        "NSHighResolutionCapable": True,
    }
    for key, value in expected.items():
        check(plist.get(key) == value, f"{key} = {value!r} (is {plist.get(key)!r})")
    camera = plist.get("NSCameraUsageDescription")
    check(isinstance(camera, str) and "cam" in camera.lower(), f"NSCameraUsageDescription says what the camera is for ({camera!r})")
    minimum = plist.get("LSMinimumSystemVersion", "")
    try:
        minimum_tuple = tuple(int(p) for p in minimum.split("."))[:2]
    except ValueError:
        minimum_tuple = (0, 0)
    # .NET 10 supports macOS 14 and later.
    check(minimum_tuple >= (14, 0), f"LSMinimumSystemVersion {minimum!r} is at least 14.0, .NET 10's oldest macOS")

    ru_strings = os.path.join(resources, "ru.lproj", "InfoPlist.strings")
    if check(os.path.isfile(ru_strings), "Resources/ru.lproj/InfoPlist.strings exists"):
        with open(ru_strings, "rb") as f:
            raw = f.read()
        text = raw.decode("utf-16") if raw[:2] in (b"\xff\xfe", b"\xfe\xff") else raw.decode("utf-8")
        check('"NSCameraUsageDescription" = "' in text and "камер" in text, "the Russian strings explain the camera in Russian")

    icon_name = plist.get("CFBundleIconFile", "")
    icon = os.path.join(resources, icon_name if icon_name.endswith(".icns") else icon_name + ".icns")
    if check(bool(icon_name) and os.path.isfile(icon), f"the icon {icon_name!r} is in Resources"):
        try:
            chunks = read_icns(icon)
            check(True, "the icon is a well-formed icns")
            for kind, size in ICON_CHUNKS.items():
                data = chunks.get(kind)
                check(data is not None and png_size(data) == (size, size), f"icon chunk {kind} is a {size}x{size} PNG")
        except ValueError as e:
            check(False, f"the icon is a well-formed icns ({e})")

    exe = os.path.join(macos, plist.get("CFBundleExecutable", "Vessoria"))
    if check(os.path.isfile(exe), "Contents/MacOS/Vessoria exists"):
        mode = os.stat(exe).st_mode
        check(bool(mode & stat.S_IXUSR) and bool(mode & stat.S_IXOTH), f"the executable's mode lets everyone run it ({stat.filemode(mode)})")
        info = macho(exe)
        check(info is not None, "the executable is a 64-bit Mach-O")
        if info:
            check(info[0] == CPU_TYPES[arch], f"its cputype is {arch} (0x{CPU_TYPES[arch]:08X}; is 0x{info[0]:08X})")
            check(info[2], "it carries a code signature (macOS on arm64 runs no unsigned program)")
    # Every native library must suit the same processor, and none may ask for a newer macOS than the plist.
    for name in sorted(os.listdir(macos)) if os.path.isdir(macos) else []:
        if not name.endswith(".dylib"):
            continue
        info = macho(os.path.join(macos, name))
        if not check(info is not None and info[0] == CPU_TYPES[arch], f"{name} is a {arch} Mach-O"):
            continue
        if info[1] is not None:
            check(info[1] <= minimum_tuple, f"{name} needs macOS {info[1][0]}.{info[1][1]}, within LSMinimumSystemVersion {minimum}")
        if arch == "arm64":
            check(info[2], f"{name} carries a code signature (arm64 loads no unsigned library)")

    for needed in ("Assets/Fonts/DejaVuSans.ttf", "Assets/Icon/vessoria.png", "Assets/Localization.xml", "Vessoria.dll", "Vessoria.runtimeconfig.json", "THIRD-PARTY-NOTICES.txt"):
        check(os.path.isfile(os.path.join(macos, needed)), f"Contents/MacOS/{needed} is there, beside the executable")
    for needed in ("LICENSE", "THIRD-PARTY-NOTICES.txt", "DOTNET-THIRD-PARTY-NOTICES.txt"):
        path = os.path.join(resources, needed)
        check(os.path.isfile(path) and os.path.getsize(path) > 0, f"Contents/Resources/{needed} is there")

    if failures:
        print(f"{len(failures)} check(s) failed for {app}", file=sys.stderr)
        sys.exit(1)


if __name__ == "__main__":
    main()
