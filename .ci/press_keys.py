"""Presses a chord of keys in the X display the desktop build runs in (through the XTEST extension), once the
frame log says the given page is on top: `press_keys.py FRAME_LOG PAGE KEY...` (X key names, e.g. Alt_L Return).
The window is given the keyboard and the pointer first."""
import ctypes
import os
import sys
import time

log, page, names = sys.argv[1], sys.argv[2], sys.argv[3:]


def page_on_top():
    try:
        lines = open(log, encoding='utf-8').read().split('\n')[:-1]
    except FileNotFoundError:
        return False
    # A few frames on the page, so the title has stood and taken its first focus.
    pages = [l.split(' ', 3)[-1] for l in lines[-30:]]
    return len(lines) > 30 and all(p == page for p in pages)


deadline = time.monotonic() + 120
while not page_on_top():
    if time.monotonic() > deadline:
        sys.exit(f'{page} never stood on top in {log}')
    time.sleep(0.1)

x11 = ctypes.cdll.LoadLibrary('libX11.so.6')
xtst = ctypes.cdll.LoadLibrary('libXtst.so.6')
x11.XOpenDisplay.restype = ctypes.c_void_p
x11.XStringToKeysym.restype = ctypes.c_ulong
x11.XKeysymToKeycode.argtypes = [ctypes.c_void_p, ctypes.c_ulong]
xtst.XTestFakeKeyEvent.argtypes = [ctypes.c_void_p, ctypes.c_uint, ctypes.c_int, ctypes.c_ulong]
xtst.XTestFakeMotionEvent.argtypes = [ctypes.c_void_p, ctypes.c_int, ctypes.c_int, ctypes.c_int, ctypes.c_ulong]
x11.XFlush.argtypes = [ctypes.c_void_p]
display = x11.XOpenDisplay(os.environ['DISPLAY'].encode())
if not display:
    sys.exit('no X display')

# The game's window is the topmost large one; it takes the keyboard (no window manager gives it here).
c_window = ctypes.c_ulong
x11.XDefaultRootWindow.restype = c_window
x11.XDefaultRootWindow.argtypes = [ctypes.c_void_p]
root = x11.XDefaultRootWindow(display)
root_ret, parent_ret = c_window(), c_window()
children, count = ctypes.POINTER(c_window)(), ctypes.c_uint()
x11.XQueryTree.argtypes = [ctypes.c_void_p, c_window, ctypes.POINTER(c_window), ctypes.POINTER(c_window),
                           ctypes.POINTER(ctypes.POINTER(c_window)), ctypes.POINTER(ctypes.c_uint)]
x11.XQueryTree(display, root, ctypes.byref(root_ret), ctypes.byref(parent_ret), ctypes.byref(children), ctypes.byref(count))
x11.XGetGeometry.argtypes = [ctypes.c_void_p, c_window, ctypes.POINTER(c_window)] + [ctypes.POINTER(ctypes.c_int)] * 2 + [ctypes.POINTER(ctypes.c_uint)] * 4
x11.XSetInputFocus.argtypes = [ctypes.c_void_p, c_window, ctypes.c_int, ctypes.c_ulong]
game = None
for i in range(count.value):
    x, y = ctypes.c_int(), ctypes.c_int()
    w, h, border, depth = ctypes.c_uint(), ctypes.c_uint(), ctypes.c_uint(), ctypes.c_uint()
    x11.XGetGeometry(display, children[i], ctypes.byref(root_ret), ctypes.byref(x), ctypes.byref(y),
                     ctypes.byref(w), ctypes.byref(h), ctypes.byref(border), ctypes.byref(depth))
    if w.value >= 640 and h.value >= 360:
        game = (children[i], x.value + w.value // 2, y.value + h.value // 2)
if game is None:
    sys.exit('no game window on the display')
x11.XSetInputFocus(display, game[0], 2, 0)
x11.XFlush(display)
time.sleep(0.5)
codes = [x11.XKeysymToKeycode(display, x11.XStringToKeysym(n.encode())) for n in names]
xtst.XTestFakeMotionEvent(display, -1, game[1], game[2], 0)
for code in codes:
    xtst.XTestFakeKeyEvent(display, code, 1, 60)
for code in reversed(codes):
    xtst.XTestFakeKeyEvent(display, code, 0, 60)
x11.XFlush(display)
print('pressed ' + '+'.join(names) + ' on ' + page)
