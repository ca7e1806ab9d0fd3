#!/usr/bin/env python3
"""Checks the Windows and macOS release archives without running them.

  archive_check.py windows ARCHIVE.zip VERSION
  archive_check.py macos ARCHIVE.tar.gz VERSION

Windows: the archive's vorn.exe is a 64-bit GUI-subsystem PE (no console window) holding an icon group with its
icons and a version resource naming the version, with raylib, the content and the Chinese font beside it. macOS:
the archive holds Vorn.app with Contents/Info.plist (a valid property list naming the executable, the icon file,
the bundle id and the version), the executable in Contents/MacOS (a Mach-O of the archive's architecture,
executable bits set, ad-hoc signed) with its native library, and in Contents/Resources the content, the Chinese
font and the .icns icon (a valid icns of PNG elements). Prints one line per check; exits 1 when any fails.
"""
import io
import plistlib
import struct
import sys
import tarfile
import zipfile

failed = False


def check(ok, what):
    global failed
    print(("archive-check: ok: " if ok else "archive-check: FAIL: ") + what)
    if not ok:
        failed = True
    return ok


def pe_resources(data):
    """(subsystem, machine, {type id: [(name id, bytes)]}) of a PE image."""
    if data[:2] != b"MZ":
        raise ValueError("no MZ header")
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    if data[pe:pe + 4] != b"PE\0\0":
        raise ValueError("no PE signature")
    machine, sections, _, _, _, opt_size, _ = struct.unpack_from("<HHIIIHH", data, pe + 4)
    opt = pe + 24
    magic = struct.unpack_from("<H", data, opt)[0]
    if magic != 0x20B:
        raise ValueError("not a PE32+ image")
    subsystem = struct.unpack_from("<H", data, opt + 68)[0]
    rva, size = struct.unpack_from("<II", data, opt + 112 + 2 * 8)  # data directory 2: resources
    table = opt + opt_size
    spans = []
    for i in range(sections):
        _, vsize, vaddr, raw_size, raw_ptr = struct.unpack_from("<8sIIII", data, table + 40 * i)
        spans.append((vaddr, max(vsize, raw_size), raw_ptr))

    def at(r):
        for vaddr, length, raw in spans:
            if vaddr <= r < vaddr + length:
                return raw + r - vaddr
        raise ValueError("address %#x is in no section" % r)

    found = {}
    if rva == 0 or size == 0:
        return subsystem, machine, found
    base = at(rva)

    def entries(offset):
        named, ids = struct.unpack_from("<HH", data, offset + 12)
        for i in range(named + ids):
            name, target = struct.unpack_from("<II", data, offset + 16 + 8 * i)
            yield name, target

    for type_id, t in entries(base):
        if not t & 0x80000000:
            continue
        for name_id, n in entries(base + (t & 0x7FFFFFFF)):
            if not n & 0x80000000:
                continue
            for _, leaf in entries(base + (n & 0x7FFFFFFF)):
                data_rva, data_size = struct.unpack_from("<II", data, base + (leaf & 0x7FFFFFFF))
                start = at(data_rva)
                found.setdefault(type_id, []).append((name_id, data[start:start + data_size]))
    return subsystem, machine, found


def check_windows(path, version):
    with zipfile.ZipFile(path) as z:
        names = z.namelist()
        exe = [n for n in names if n.endswith("/vorn.exe")]
        if not check(len(exe) == 1, "the archive holds one vorn.exe (%s)" % ", ".join(exe)):
            return
        root = exe[0][: -len("vorn.exe")]
        check(root + "raylib.dll" in names, "raylib.dll sits beside it")
        check(any(n.startswith(root + "Resources/Data/") for n in names), "Resources/Data sits beside it")
        check(any(n.startswith(root + "Resources/Fonts/") and n.endswith((".ttc", ".ttf", ".otf")) for n in names),
              "a Chinese font is bundled under Resources/Fonts")
        data = z.read(exe[0])
    try:
        subsystem, machine, res = pe_resources(data)
    except (ValueError, struct.error) as e:
        check(False, "vorn.exe is a readable PE image: %s" % e)
        return
    check(machine == 0x8664, "vorn.exe is an x64 image")
    check(subsystem == 2, "vorn.exe is a GUI-subsystem program (subsystem %d; 2 is GUI, 3 a console)" % subsystem)
    groups = res.get(14, [])
    icons = {name: blob for name, blob in res.get(3, [])}
    if check(len(groups) >= 1, "vorn.exe has an icon group resource"):
        blob = groups[0][1]
        _, kind, count = struct.unpack_from("<HHH", blob, 0)
        ids = [struct.unpack_from("<H", blob, 6 + 14 * i + 12)[0] for i in range(count)]
        sizes = [blob[6 + 14 * i] or 256 for i in range(count)]
        check(kind == 1 and count > 0 and all(i in icons for i in ids),
              "its icons are all present (%s px)" % ", ".join(map(str, sizes)))
        check(256 in sizes and 16 in sizes and 32 in sizes, "the icon has 16, 32 and 256 px images")
    versions = res.get(16, [])
    if check(len(versions) == 1, "vorn.exe has a version resource"):
        text = versions[0][1].decode("utf-16-le", "replace")
        check("Vorn" in text and version in text, "the version resource names Vorn and %s" % version)
        sig = versions[0][1].find(struct.pack("<I", 0xFEEF04BD))
        if check(sig >= 0, "the version resource has its fixed file information"):
            ms, ls = struct.unpack_from("<II", versions[0][1], sig + 8)
            got = "%d.%d.%d" % (ms >> 16, ms & 0xFFFF, ls >> 16)
            check(version.startswith(got), "its file version %s.%d matches %s" % (got, ls & 0xFFFF, version))


def macho_adhoc_signed(binary):
    """True when a 64-bit Mach-O has a code signature whose code directory is flagged ad-hoc."""
    ncmds = struct.unpack_from("<I", binary, 16)[0]
    p = 32
    for _ in range(ncmds):
        cmd, size = struct.unpack_from("<II", binary, p)
        if cmd == 0x1D:  # LC_CODE_SIGNATURE
            offset, length = struct.unpack_from("<II", binary, p + 8)
            blob = binary[offset:offset + length]
            if len(blob) < 12 or struct.unpack_from(">I", blob, 0)[0] != 0xFADE0CC0:
                return False
            count = struct.unpack_from(">I", blob, 8)[0]
            for i in range(count):
                _, at = struct.unpack_from(">II", blob, 12 + 8 * i)
                if struct.unpack_from(">I", blob, at)[0] == 0xFADE0C02:  # code directory
                    return bool(struct.unpack_from(">I", blob, at + 12)[0] & 0x2)  # CS_ADHOC
            return False
        p += size
    return False


MACHO_CPU = {"arm64": 0x0100000C, "x64": 0x01000007}


def check_macos(path, version):
    arch = "arm64" if "arm64" in path else "x64"
    with tarfile.open(path) as t:
        members = {m.name: m for m in t.getmembers()}
        apps = sorted({n.split("Vorn.app/")[0] + "Vorn.app" for n in members if "Vorn.app/" in n})
        if not check(len(apps) == 1, "the archive holds one Vorn.app (%s)" % ", ".join(apps)):
            return
        app = apps[0]
        plist_name = app + "/Contents/Info.plist"
        if not check(plist_name in members, "Vorn.app has Contents/Info.plist"):
            return
        try:
            info = plistlib.loads(t.extractfile(plist_name).read())
        except Exception as e:  # plistlib raises several kinds for a bad file
            check(False, "Info.plist is a valid property list: %s" % e)
            return
        check(True, "Info.plist is a valid property list")
        for key in ("CFBundleIdentifier", "CFBundleName", "CFBundleExecutable", "CFBundleIconFile",
                    "CFBundleShortVersionString", "CFBundleVersion", "LSMinimumSystemVersion"):
            check(isinstance(info.get(key), str) and info[key] != "", "Info.plist sets %s (%s)" % (key, info.get(key)))
        check(info.get("CFBundlePackageType") == "APPL", "the bundle is an application (APPL)")
        check(info.get("CFBundleShortVersionString") == version, "its version is %s" % version)
        exe = app + "/Contents/MacOS/" + str(info.get("CFBundleExecutable"))
        if check(exe in members and members[exe].isfile(), "the executable %s is inside" % exe[len(app) + 1:]):
            check(members[exe].mode & 0o111 == 0o111, "the executable may be run by anyone")
            binary = t.extractfile(exe).read()
            magic, cpu = struct.unpack_from("<II", binary, 0)
            if check(magic == 0xFEEDFACF and cpu == MACHO_CPU[arch], "it is a 64-bit Mach-O for %s" % arch):
                check(macho_adhoc_signed(binary), "it carries an ad-hoc code signature")
        macos = app + "/Contents/MacOS/"
        resources = app + "/Contents/Resources/"
        check(macos + "libraylib.dylib" in members, "libraylib.dylib sits beside it")
        check(any(n.startswith(resources + "Data/") for n in members), "the content is in Contents/Resources")
        check(any(n.startswith(resources + "Fonts/") and n.endswith((".ttf", ".ttc", ".otf")) for n in members),
              "a Chinese font is bundled in Contents/Resources/Fonts")
        check(not any(n.startswith(macos + "Resources") for n in members), "no second copy of the content sits in Contents/MacOS")
        icon = app + "/Contents/Resources/" + str(info.get("CFBundleIconFile"))
        if not icon.endswith(".icns"):
            icon += ".icns"
        if check(icon in members, "the icon %s is inside" % icon[len(app) + 1:]):
            blob = t.extractfile(icon).read()
            ok = blob[:4] == b"icns" and struct.unpack_from(">I", blob, 4)[0] == len(blob)
            kinds = []
            p = 8
            while ok and p + 8 <= len(blob):
                kind, length = struct.unpack_from(">4sI", blob, p)
                ok = length >= 8 and p + length <= len(blob) and blob[p + 8:p + 16] == b"\x89PNG\r\n\x1a\n"
                kinds.append(kind.decode("ascii", "replace"))
                p += length
            check(ok and p == len(blob) and "ic10" in kinds and "ic07" in kinds,
                  "the icon is a valid icns (%s)" % " ".join(kinds))


def main():
    if len(sys.argv) != 4 or sys.argv[1] not in ("windows", "macos"):
        print(__doc__.strip(), file=sys.stderr)
        return 2
    (check_windows if sys.argv[1] == "windows" else check_macos)(sys.argv[2], sys.argv[3])
    return 1 if failed else 0


if __name__ == "__main__":
    sys.exit(main())
