#!/usr/bin/env python3
"""One launch of a program in the current X display, timed from outside.

    launch_probe.py [--idle-from S] [--idle-to S] [--kill-after S] -- PROGRAM ARGS...

Prints one line of key=value pairs:
  mapped_ms   launch -> the first top-level window mapped (viewable), polled every ~2 ms
  picture_ms  launch -> the first look at the screen (every 16th row, every ~5 ms) with a pixel that
              is not black
  peak_kib    the process's peak resident set (wait4's ru_maxrss, as /usr/bin/time's %M)
  idle_cpu_ms CPU time (user + system, all threads) per second of wall time between
              --idle-from and --idle-to seconds after launch (the program left alone)
  rc          exit status (a program killed after --kill-after shows -15)

Run it inside a fresh X server of its own (xvfb-run -a -s "-screen 0 1280x720x24"), so the
program's window is the only one and the root is black until something is drawn.
"""
import ctypes
import ctypes.util
import os
import signal
import subprocess
import sys
import time


class XWindowAttributes(ctypes.Structure):
    _fields_ = [("x", ctypes.c_int), ("y", ctypes.c_int), ("width", ctypes.c_int), ("height", ctypes.c_int),
                ("border_width", ctypes.c_int), ("depth", ctypes.c_int), ("visual", ctypes.c_void_p),
                ("root", ctypes.c_ulong), ("c_class", ctypes.c_int), ("bit_gravity", ctypes.c_int),
                ("win_gravity", ctypes.c_int), ("backing_store", ctypes.c_int), ("backing_planes", ctypes.c_ulong),
                ("backing_pixel", ctypes.c_ulong), ("save_under", ctypes.c_int), ("colormap", ctypes.c_ulong),
                ("map_installed", ctypes.c_int), ("map_state", ctypes.c_int), ("all_event_masks", ctypes.c_long),
                ("your_event_mask", ctypes.c_long), ("do_not_propagate_mask", ctypes.c_long),
                ("override_redirect", ctypes.c_int), ("screen", ctypes.c_void_p)]


class XImage(ctypes.Structure):
    _fields_ = [("width", ctypes.c_int), ("height", ctypes.c_int), ("xoffset", ctypes.c_int), ("format", ctypes.c_int),
                ("data", ctypes.POINTER(ctypes.c_char)), ("byte_order", ctypes.c_int), ("bitmap_unit", ctypes.c_int),
                ("bitmap_bit_order", ctypes.c_int), ("bitmap_pad", ctypes.c_int), ("depth", ctypes.c_int),
                ("bytes_per_line", ctypes.c_int), ("bits_per_pixel", ctypes.c_int)]


IS_VIEWABLE, Z_PIXMAP, ALL_PLANES = 2, 2, 0xFFFFFFFF


def main(argv):
    opts = {"--idle-from": 4.0, "--idle-to": 9.0, "--kill-after": 0.0}
    while argv and argv[0] != "--":
        opts[argv[0]] = float(argv[1])
        argv = argv[2:]
    cmd = argv[1:]
    if not cmd:
        sys.exit("usage: launch_probe.py [--idle-from S] [--idle-to S] [--kill-after S] -- PROGRAM ARGS...")

    x = ctypes.CDLL(ctypes.util.find_library("X11") or "libX11.so.6")
    x.XOpenDisplay.restype = ctypes.c_void_p
    x.XOpenDisplay.argtypes = [ctypes.c_char_p]
    x.XDefaultRootWindow.restype = ctypes.c_ulong
    x.XDefaultRootWindow.argtypes = [ctypes.c_void_p]
    x.XQueryTree.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.POINTER(ctypes.c_ulong), ctypes.POINTER(ctypes.c_ulong),
                             ctypes.POINTER(ctypes.POINTER(ctypes.c_ulong)), ctypes.POINTER(ctypes.c_uint)]
    x.XGetWindowAttributes.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.POINTER(XWindowAttributes)]
    x.XGetImage.restype = ctypes.POINTER(XImage)
    x.XGetImage.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_int, ctypes.c_uint, ctypes.c_uint,
                            ctypes.c_ulong, ctypes.c_int]
    x.XFree.argtypes = [ctypes.c_void_p]
    # a window that goes away between two requests is not an error worth stopping for
    handler_type = ctypes.CFUNCTYPE(ctypes.c_int, ctypes.c_void_p, ctypes.c_void_p)
    ignore = handler_type(lambda d, e: 0)
    x.XSetErrorHandler.argtypes = [handler_type]
    x.XSetErrorHandler(ignore)
    dpy = x.XOpenDisplay(None)
    if not dpy:
        sys.exit("launch_probe.py: no X display (run it under xvfb-run)")
    root = x.XDefaultRootWindow(dpy)
    ra = XWindowAttributes()
    x.XGetWindowAttributes(dpy, root, ctypes.byref(ra))

    def any_mapped():
        r, p, n = ctypes.c_ulong(), ctypes.c_ulong(), ctypes.c_uint()
        kids = ctypes.POINTER(ctypes.c_ulong)()
        if not x.XQueryTree(dpy, root, ctypes.byref(r), ctypes.byref(p), ctypes.byref(kids), ctypes.byref(n)):
            return False
        try:
            for i in range(n.value):
                a = XWindowAttributes()
                if x.XGetWindowAttributes(dpy, kids[i], ctypes.byref(a)) and a.map_state == IS_VIEWABLE and a.width > 1:
                    return True
            return False
        finally:
            if kids:
                x.XFree(kids)

    def not_black():
        # one row in every 16 (a full grab every few milliseconds would slow the X server the
        # program draws through): a picture that is more than a speck shows in some row
        for y in range(0, ra.height, 16):
            img = x.XGetImage(dpy, root, 0, y, ra.width, 1, ALL_PLANES, Z_PIXMAP)
            if not img:
                continue
            try:
                im = img.contents
                if _has_colour(ctypes.string_at(im.data, im.bytes_per_line), im.bits_per_pixel):
                    return True
            finally:
                x.XFree(img.contents.data)
                x.XFree(img)
        return False

    t0 = time.monotonic()
    proc = subprocess.Popen(cmd, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    mapped = picture = None
    cpu_at = {}
    clk = os.sysconf("SC_CLK_TCK")

    def cpu_ms():
        try:
            with open(f"/proc/{proc.pid}/stat") as f:
                parts = f.read().rsplit(")", 1)[1].split()
            return (int(parts[11]) + int(parts[12])) * 1000.0 / clk
        except (OSError, IndexError):
            return None

    status = None
    while status is None:
        t = time.monotonic() - t0
        if mapped is None and any_mapped():
            mapped = t
        if mapped is not None and picture is None and not_black():
            picture = t
        for key in ("--idle-from", "--idle-to"):
            if key not in cpu_at and t >= opts[key]:
                cpu_at[key] = (t, cpu_ms())
        if opts["--kill-after"] > 0 and t >= opts["--kill-after"]:
            proc.send_signal(signal.SIGTERM)
            opts["--kill-after"] = 0
        pid, st, ru = os.wait4(proc.pid, os.WNOHANG)
        if pid:
            status = (os.waitstatus_to_exitcode(st), ru)
            break
        time.sleep(0.002 if mapped is None else 0.005 if picture is None else 0.05)

    rc, ru = status
    idle = "-"
    if "--idle-from" in cpu_at and "--idle-to" in cpu_at and None not in (cpu_at["--idle-from"][1], cpu_at["--idle-to"][1]):
        (ta, ca), (tb, cb) = cpu_at["--idle-from"], cpu_at["--idle-to"]
        idle = f"{(cb - ca) / (tb - ta):.0f}"
    fmt = lambda v: "-" if v is None else f"{v * 1000:.0f}"
    print(f"mapped_ms={fmt(mapped)} picture_ms={fmt(picture)} peak_kib={ru.ru_maxrss} idle_cpu_ms={idle} rc={rc}")


def _has_colour(data, bpp):
    if bpp == 32:
        # drop every fourth byte (unused alpha/padding) before looking for colour
        data = bytearray(data)
        del data[3::4]
    return data.count(0) != len(data)


if __name__ == "__main__":
    main(sys.argv[1:])
