#!/usr/bin/env python3
"""Checks a Windows program file the way Explorer and the loader see it: a 64-bit PE that starts as a windowed
program (subsystem 2, no console window), carries an icon group with the sizes the desktop shows, and the
manifest with the game's id and version.
Usage: pe-check.py EXE [VERSION]   (exit 1 with the reasons when something is missing)"""
import struct
import sys

RT_ICON, RT_GROUP_ICON, RT_VERSION, RT_MANIFEST = 3, 14, 16, 24
WANTED_SIZES = {16, 32, 48, 256}


def main(path, version=None):
    data = open(path, "rb").read()
    problems = []
    if data[:2] != b"MZ":
        sys.exit(f"{path}: not a Windows program (no MZ header)")
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    if data[pe:pe + 4] != b"PE\0\0":
        sys.exit(f"{path}: not a PE file")
    machine, sections, _, _, _, optional_size, _ = struct.unpack_from("<HHIIIHH", data, pe + 4)
    optional = pe + 24
    magic = struct.unpack_from("<H", data, optional)[0]
    if magic != 0x20B or machine != 0x8664:
        problems.append(f"not a 64-bit x64 program (optional header magic {magic:#x}, machine {machine:#x})")
    subsystem = struct.unpack_from("<H", data, optional + 68)[0]
    if subsystem != 2:
        problems.append(f"subsystem is {subsystem}, not 2 (a windowed program); a console window would open beside the game")
    directories = optional + 112
    count = struct.unpack_from("<I", data, optional + 108)[0]
    table = optional + optional_size
    section_list = [struct.unpack_from("<8sIIII", data, table + 40 * i) for i in range(sections)]

    def at(rva):
        for _, vsize, vaddr, rawsize, rawptr in section_list:
            if vaddr <= rva < vaddr + max(vsize, rawsize):
                return rawptr + rva - vaddr
        raise ValueError(f"address {rva:#x} is in no section")

    resources = {}
    if count > 2:
        rva, size = struct.unpack_from("<II", data, directories + 8 * 2)
        if rva and size:
            base = at(rva)

            def entries(offset):
                named, ids = struct.unpack_from("<HH", data, base + offset + 12)
                for i in range(named + ids):
                    yield struct.unpack_from("<II", data, base + offset + 16 + 8 * i)

            def leaves(offset):
                for _, target in entries(offset):
                    if target & 0x80000000:
                        yield from leaves(target & 0x7FFFFFFF)
                    else:
                        rva_, size_ = struct.unpack_from("<II", data, base + target)
                        yield data[at(rva_):at(rva_) + size_]

            for type_id, target in entries(0):
                if target & 0x80000000:
                    resources[type_id] = list(leaves(target & 0x7FFFFFFF))
    icons = resources.get(RT_ICON, [])
    groups = resources.get(RT_GROUP_ICON, [])
    if not icons or not groups:
        problems.append(f"no icon resource ({len(icons)} icons, {len(groups)} icon groups)")
    else:
        _, _, n = struct.unpack_from("<HHH", groups[0], 0)
        sizes = {(groups[0][6 + 14 * i] or 256) for i in range(n)}
        if not WANTED_SIZES <= sizes:
            problems.append(f"the icon has sizes {sorted(sizes)}, not all of {sorted(WANTED_SIZES)}")
    manifests = resources.get(RT_MANIFEST, [])
    manifest = manifests[0].decode("utf-8", "replace") if manifests else ""
    if "io.github.vessoria.Vessoria" not in manifest:
        problems.append("no manifest naming io.github.vessoria.Vessoria")
    elif version and f'version="{version}.0"' not in manifest:
        problems.append(f"the manifest does not carry the version {version}.0")
    if "PerMonitorV2" not in manifest:
        problems.append("the manifest does not declare per-monitor scaling")
    if RT_VERSION not in resources:
        problems.append("no version resource")
    if problems:
        print(f"{path}:", file=sys.stderr)
        for p in problems:
            print(f"  - {p}", file=sys.stderr)
        return 1
    print(f"{path}: windowed x64 program, icon sizes {sorted(sizes)}, manifest and version resource present")
    return 0


if __name__ == "__main__":
    if len(sys.argv) not in (2, 3):
        sys.exit(__doc__)
    sys.exit(main(*sys.argv[1:]))
