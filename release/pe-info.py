#!/usr/bin/env python3
"""Prints what a Windows program says of itself: its subsystem (gui or console), whether it carries an icon, and its
version strings. release/check.sh reads it to check the Windows archive without Windows."""
import struct
import sys


def main(path):
    d = open(path, 'rb').read()
    if d[:2] != b'MZ':
        sys.exit(f"{path}: not a Windows program")
    pe = struct.unpack_from('<I', d, 0x3c)[0]
    if d[pe:pe + 4] != b'PE\0\0':
        sys.exit(f"{path}: not a PE file")
    sections = struct.unpack_from('<H', d, pe + 6)[0]
    optional_size = struct.unpack_from('<H', d, pe + 20)[0]
    opt = pe + 24
    magic = struct.unpack_from('<H', d, opt)[0]
    subsystem = struct.unpack_from('<H', d, opt + 68)[0]
    directories = opt + (112 if magic == 0x20b else 96)
    res_rva, _ = struct.unpack_from('<II', d, directories + 2 * 8)
    table = []
    for i in range(sections):
        o = opt + optional_size + i * 40
        vsize, va, rsize, raw = struct.unpack_from('<IIII', d, o + 8)
        table.append((va, max(vsize, rsize), raw))

    def offset(rva):
        for va, size, raw in table:
            if va <= rva < va + size:
                return rva - va + raw
        raise ValueError(hex(rva))

    types = {}
    base = offset(res_rva) if res_rva else None

    def walk(o, path):
        named, ids = struct.unpack_from('<HH', d, o + 12)
        for k in range(named + ids):
            name, target = struct.unpack_from('<II', d, o + 16 + 8 * k)
            if target & 0x80000000:
                walk(base + (target & 0x7fffffff), path + [name])
            else:
                data_rva, size = struct.unpack_from('<II', d, base + target)
                types.setdefault(path[0], []).append(d[offset(data_rva):offset(data_rva) + size])

    if base is not None:
        walk(base, [])
    print("subsystem:", {2: "gui", 3: "console"}.get(subsystem, str(subsystem)))
    print("icons:", len(types.get(3, [])), "icon groups:", len(types.get(14, [])))
    for blob in types.get(16, []):
        text = blob.decode('utf-16-le', 'replace')
        for key in ("ProductName", "FileDescription", "ProductVersion", "FileVersion"):
            i = text.find(key)
            if i >= 0:
                value = text[i + len(key):].lstrip('\0').split('\0')[0]
                print(f"{key}: {value}")


main(sys.argv[1])
