"""Plays one side route in the desktop build's window as a player would, by real X key events (xdotool), and
reads what the game shows from its play log (--play-log): `window_play.py ROUTE PLAY_LOG`. It waits about 0.8 s
after each line or popup before its first key, walks by holding the arrow keys (the hero walks, never runs) until
the hero offers the prompt it looks for, and presses E. It fails on a catch, or on sanity lost while a line or a
popup is up, and prints what it saw with its times."""
import subprocess
import sys
import time

REACTION = 0.8
route, log_path = sys.argv[1], sys.argv[2]
started = time.monotonic()
seen = []
WALK_PAGES = ('WalkGame', 'NoticeView', 'CommonRewardView', 'GameSysOptionView')
state = {'walking': False, 'page': '-', 'room': '-', 'line': None, 'popup': None, 'prompt': None, 'sanity': None, 'caught': False}
since = {'line': 0.0, 'popup': 0.0}
offset = 0


def say(what):
    seen.append(f'{time.monotonic() - started:7.2f} {what}')


def fail(why):
    say('FAILED: ' + why)
    print(f'window play check ({route}):\n' + '\n'.join(seen))
    sys.exit(f'window play check ({route}): {why}')


def poll():
    global offset
    try:
        with open(log_path, encoding='utf-8') as log:
            log.seek(offset)
            text = log.read()
    except FileNotFoundError:
        return
    complete = text[:text.rfind('\n') + 1]
    offset += len(complete.encode('utf-8'))
    for line in complete.splitlines():
        _, event = line.split(' ', 1)
        kind, _, what = event.partition(' ')
        say('game: ' + event)
        if kind in ('page', 'room'):
            state[kind] = what
            # A catch ends the walk in its ending: any page but the walk's own popups is one.
            if kind == 'page' and state['walking'] and what not in WALK_PAGES:
                fail('the walk gave way to ' + what)
            state['walking'] = state['walking'] or what == 'WalkGame'
        elif event == 'line closed':
            state['line'] = None
        elif event.startswith('line shown'):
            state['line'] = event[len('line shown '):]
            since['line'] = time.monotonic()
        elif event == 'popup down':
            state['popup'] = None
        elif event.startswith('popup up'):
            state['popup'] = what[len('up '):]
            if 'Caught' in state['popup']:
                fail('caught: ' + state['popup'])
            since['popup'] = time.monotonic()
        elif kind == 'prompt':
            state['prompt'] = None if what == 'gone' else what
        elif kind == 'sanity':
            value = float(what)
            held = state['line'] is not None or state['popup'] is not None
            if state['sanity'] is not None and value < state['sanity'] and held:
                fail(f'sanity fell from {state["sanity"]} to {value} while a line or popup was up')
            state['sanity'] = value
        elif kind == 'caught':
            fail('caught')


def wait(seconds):
    end = time.monotonic() + seconds
    while time.monotonic() < end:
        poll()
        time.sleep(0.05)


def wait_for(test, seconds, what):
    end = time.monotonic() + seconds
    while not test():
        if time.monotonic() > end:
            fail('never saw ' + what)
        poll()
        time.sleep(0.05)


def xdotool(*args):
    subprocess.run(['xdotool', *args], check=True)


def tap(key):
    say('press ' + key)
    xdotool('keydown', key)
    time.sleep(0.08)
    xdotool('keyup', key)


pressed = 0.0


def react():
    """One look at the screen: a line is read on a moment after it shows; a popup is looked at a while (sanity
    must hold meanwhile), then closed. A notice goes by itself, and a hiding place's window is left up: the hero
    stays hidden in it. Says whether anything was up."""
    global pressed
    now = time.monotonic()
    if state['line'] is not None:
        if now - max(since['line'], pressed) >= REACTION:
            tap('space')
            pressed = time.monotonic()
        return True
    if state['popup'] is not None:
        popup = state['popup']
        closable = (popup.startswith('Window_') and 'HideIn' not in popup) or state['page'] == 'CommonRewardView'
        if closable and now - max(since['popup'], pressed) >= 3 * REACTION:
            tap('Escape' if pressed < since['popup'] else 'Return')
            pressed = time.monotonic()
        return True
    return False


def read_on(quiet=0.6, seconds=60):
    """Reacts to what comes up until nothing has been up for a moment."""
    end = time.monotonic() + seconds
    free_since = time.monotonic()
    while time.monotonic() - free_since < quiet:
        if time.monotonic() > end:
            fail('lines or popups still up after a minute')
        poll()
        if react():
            free_since = time.monotonic()
        time.sleep(0.05)


def walk_to(prompt, first='Right', seconds=12):
    """Holds an arrow until the hero offers PROMPT, reading what comes up on the way and walking on the same way
    after it; the other way when a wall comes first. Then presses E."""
    for key, limit in ((first, seconds), ('Left' if first == 'Right' else 'Right', 2 * seconds)):
        end = time.monotonic() + limit
        while state['prompt'] != prompt and time.monotonic() < end:
            say(f'hold {key} for {prompt}')
            xdotool('keydown', key)
            try:
                while state['prompt'] != prompt and time.monotonic() < end:
                    poll()
                    if state['line'] is not None or state['popup'] is not None:
                        break
                    time.sleep(0.03)
            finally:
                xdotool('keyup', key)
            if state['line'] is not None or state['popup'] is not None:
                read_on()
                end += 10
        if state['prompt'] == prompt:
            wait(0.2)
            tap('e')
            return
    fail('the hero never stood by ' + prompt)


def hold_still(seconds):
    """Stands still for SECONDS, reacting to whatever comes up."""
    end = time.monotonic() + seconds
    while time.monotonic() < end:
        poll()
        react()
        time.sleep(0.05)


wait_for(lambda: state['page'] == 'WalkGame' and state['room'] != '-', 120, 'the walk open')
window = subprocess.run(['xdotool', 'search', '--sync', '--onlyvisible', '--name', 'Lanterns'],
                        check=True, capture_output=True, text=True).stdout.split()[0]
xdotool('windowfocus', '--sync', window)
wait(1.0)
# Each route: the prompts walked to in turn (with the way first tried), the room it must reach (or None), and how
# long the player then stands still, reading whatever comes, while the danger has its chance.
ROUTES = {
    'chase': ([('Door4', 'Right')], 'WMC4S2R4B', 3),
    'flat': ([('HallDoor', 'Right'), ('Sofa', 'Right')], None, 20),
    'roundfloor': ([('Diary', 'Right'), ('OnwardDoor', 'Right')], 'RoundFloor2', 3),
    # The look opens on the tide chart's window; the matches lie behind, picked up.
    'cellar': ([('Matches', 'Left')], None, 0),
    'pier': ([('PierLantern', 'Right')], None, 3),
}
if route not in ROUTES:
    fail('no such route: ' + route)
prompts, goal, stand = ROUTES[route]
for prompt, way in prompts:
    read_on()
    walk_to(prompt, first=way)
if goal is not None:
    wait_for(lambda: state['room'] == goal, 15, 'the room ' + goal)
hold_still(max(stand, 2))
say('done')
print(f'window play check ({route}): passed in {time.monotonic() - started:.1f} s\n' + '\n'.join(seen))
