"""Presses a chord of keys in the desktop build's window by real X key events (xdotool, as the window play check
does), once the frame log says the given page is on top: `press_keys.py FRAME_LOG PAGE KEY...` (X key names, e.g.
Alt_L Return). The window is given the keyboard first."""
import subprocess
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


def xdotool(*args):
    return subprocess.run(['xdotool', *args], check=True, capture_output=True, text=True).stdout


deadline = time.monotonic() + 120
while not page_on_top():
    if time.monotonic() > deadline:
        sys.exit(f'{page} never stood on top in {log}')
    time.sleep(0.1)

window = xdotool('search', '--sync', '--onlyvisible', '--name', 'Lanterns').split()[0]
xdotool('windowfocus', '--sync', window)
time.sleep(0.5)
# The whole chord goes down before any key comes up, as fingers press it.
xdotool(*[a for name in names for a in ('keydown', name)], *[a for name in reversed(names) for a in ('keyup', name)])
print('pressed ' + '+'.join(names) + ' on ' + page)
