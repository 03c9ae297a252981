#!/usr/bin/env python3
"""Builds Vessoria.app from a self-contained publish folder and zips it with the Unix modes kept.

Usage: bundle.py PUBLISH_DIR VERSION ICON_DIR REPO_ROOT OUT_ZIP

The published folder goes into Contents/MacOS unchanged: the game finds its Assets beside its
executable (AppContext.BaseDirectory), so the program runs from the bundle as it runs from the folder.
"""
import os
import plistlib
import shutil
import stat
import struct
import sys
import tempfile
import zipfile

BUNDLE_ID = "io.github.vessoria.Vessoria"
# .NET 10 runs on macOS 14 and later; the bundled raylib library is built for macOS 15 (its Mach-O
# minimum), so 15 is the lowest system the whole program starts on.
MINIMUM_SYSTEM = "15.0"
CAMERA_EN = "Vessoria can show your webcam's picture behind the glass, so the room shows through the drink."
CAMERA_RU = "Vessoria может показывать за бокалом изображение с вашей веб-камеры — комната просвечивает сквозь напиток."
# The modern icon chunks: each holds a PNG of its size in pixels.
ICON_CHUNKS = [("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)]
EXECUTABLES = {"Vessoria", "createdump"}


def fail(message):
    print(f"macos bundle: {message}", file=sys.stderr)
    sys.exit(1)


def png_size(data):
    if data[:8] != b"\x89PNG\r\n\x1a\n" or data[12:16] != b"IHDR":
        return None
    return struct.unpack(">II", data[16:24])


def write_icns(icon_dir, path):
    chunks = b""
    for kind, size in ICON_CHUNKS:
        source = os.path.join(icon_dir, f"vessoria-{size}.png")
        if not os.path.isfile(source):
            fail(f"missing {source} (draw it: dotnet run --project tools/ArtMaker -- --only=macicon)")
        with open(source, "rb") as f:
            data = f.read()
        if png_size(data) != (size, size):
            fail(f"{source} is not a {size}x{size} PNG")
        chunks += kind.encode("ascii") + struct.pack(">I", 8 + len(data)) + data
    with open(path, "wb") as f:
        f.write(b"icns" + struct.pack(">I", 8 + len(chunks)) + chunks)


def info_plist(version):
    return {
        "CFBundleDevelopmentRegion": "en",
        "CFBundleDisplayName": "Vessoria",
        "CFBundleExecutable": "Vessoria",
        "CFBundleIconFile": "Vessoria.icns",
        "CFBundleIdentifier": BUNDLE_ID,
        "CFBundleInfoDictionaryVersion": "6.0",
        "CFBundleLocalizations": ["en", "ru"],
        "CFBundleName": "Vessoria",
        "CFBundlePackageType": "APPL",
        "CFBundleShortVersionString": version,
        "CFBundleVersion": version,
        "LSApplicationCategoryType": "public.app-category.casual-games",
        "LSMinimumSystemVersion": MINIMUM_SYSTEM,
        "NSCameraUsageDescription": CAMERA_EN,
        "NSHighResolutionCapable": True,
    }


def strings_file(entries):
    lines = []
    for key, value in entries.items():
        escaped = value.replace("\\", "\\\\").replace('"', '\\"')
        lines.append(f'"{key}" = "{escaped}";')
    # UTF-16 with a byte order mark is what the system's own strings files use; it reads UTF-8 as well.
    return ("\n".join(lines) + "\n").encode("utf-16")


def zip_tree(root, top, out_zip):
    """Zips root/top with each entry's Unix mode (so the executable stays executable once unzipped)
    and symbolic links kept as links."""
    tmp = out_zip + ".part"
    with zipfile.ZipFile(tmp, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
        for folder, dirs, files in os.walk(os.path.join(root, top)):
            dirs.sort()
            rel_folder = os.path.relpath(folder, root)
            entry = zipfile.ZipInfo(rel_folder + "/")
            entry.create_system = 3
            entry.external_attr = (stat.S_IFDIR | 0o755) << 16 | 0x10
            z.writestr(entry, b"")
            for name in sorted(files):
                full = os.path.join(folder, name)
                info = zipfile.ZipInfo.from_file(full, os.path.join(rel_folder, name))
                info.create_system = 3
                st = os.lstat(full)
                if stat.S_ISLNK(st.st_mode):
                    info.external_attr = (stat.S_IFLNK | 0o777) << 16
                    z.writestr(info, os.readlink(full))
                    continue
                info.external_attr = (stat.S_IFREG | stat.S_IMODE(st.st_mode)) << 16
                info.compress_type = zipfile.ZIP_DEFLATED
                with open(full, "rb") as f:
                    z.writestr(info, f.read())
    os.replace(tmp, out_zip)


def main():
    if len(sys.argv) != 6:
        fail("usage: bundle.py PUBLISH_DIR VERSION ICON_DIR REPO_ROOT OUT_ZIP")
    publish, version, icon_dir, repo, out_zip = sys.argv[1:]
    if not os.path.isfile(os.path.join(publish, "Vessoria")):
        fail(f"no published program in {publish} (run packaging/build macos)")
    for needed in ("Assets", "THIRD-PARTY-NOTICES.txt", "DOTNET-THIRD-PARTY-NOTICES.txt"):
        if not os.path.exists(os.path.join(publish, needed)):
            fail(f"{needed} is missing from {publish}")

    work = tempfile.mkdtemp(prefix="bundle-", dir=os.path.dirname(out_zip))
    try:
        app = os.path.join(work, "Vessoria.app")
        contents = os.path.join(app, "Contents")
        macos = os.path.join(contents, "MacOS")
        resources = os.path.join(contents, "Resources")
        print(f"  copy {publish} -> Vessoria.app/Contents/MacOS")
        shutil.copytree(publish, macos, symlinks=True)
        # The published runtime's files come out with odd modes (744): the program and the dump tool are
        # executables, everything else is plain readable data.
        for folder, dirs, files in os.walk(macos):
            for d in dirs:
                os.chmod(os.path.join(folder, d), 0o755)
            for name in files:
                full = os.path.join(folder, name)
                if not os.path.islink(full):
                    top_level = folder == macos
                    os.chmod(full, 0o755 if top_level and name in EXECUTABLES else 0o644)
        os.makedirs(os.path.join(resources, "ru.lproj"))
        os.makedirs(os.path.join(resources, "en.lproj"))

        print("  write Info.plist, Vessoria.icns, InfoPlist.strings (en, ru)")
        with open(os.path.join(contents, "Info.plist"), "wb") as f:
            plistlib.dump(info_plist(version), f, fmt=plistlib.FMT_XML)
        with open(os.path.join(contents, "PkgInfo"), "w", encoding="ascii") as f:
            f.write("APPL????")
        write_icns(icon_dir, os.path.join(resources, "Vessoria.icns"))
        for lang, camera in (("en", CAMERA_EN), ("ru", CAMERA_RU)):
            with open(os.path.join(resources, f"{lang}.lproj", "InfoPlist.strings"), "wb") as f:
                f.write(strings_file({"CFBundleDisplayName": "Vessoria", "NSCameraUsageDescription": camera}))

        print("  copy LICENSE and the notices into Contents/Resources")
        shutil.copyfile(os.path.join(repo, "LICENSE"), os.path.join(resources, "LICENSE"))
        for notices in ("THIRD-PARTY-NOTICES.txt", "DOTNET-THIRD-PARTY-NOTICES.txt"):
            shutil.copyfile(os.path.join(publish, notices), os.path.join(resources, notices))
        for folder, _, files in os.walk(resources):
            for name in files:
                os.chmod(os.path.join(folder, name), 0o644)
        os.chmod(contents, 0o755)
        os.chmod(app, 0o755)

        print(f"  zip -> {out_zip}")
        zip_tree(work, "Vessoria.app", out_zip)
    finally:
        shutil.rmtree(work, ignore_errors=True)


if __name__ == "__main__":
    main()
