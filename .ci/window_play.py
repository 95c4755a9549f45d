"""Plays one side route in the desktop build's window as a player would, by real X key events (xdotool), and
reads what the game shows from its play log (--play-log): `window_play.py ROUTE PLAY_LOG`. It waits about a second
after each line or popup before its first key, walks by holding the arrow keys (the hero walks, never runs) until
the hero offers the prompt it looks for, and presses E. It fails on a catch, on sanity lost while a line or a
popup is up, on a danger that starts counting while the player cannot act, and on held keys that do not move
the hero once nothing is up. A route that goes the wrong way on
purpose must be caught, and only after the pursuer was drawn in the view for a while or heard. It prints what it
saw with its times."""
import subprocess
import sys
import time

REACTION = 1.0
# Held keys move the hero within this once nothing is up; a pursuer is drawn this long before it may catch.
KEYS_TAKEN = 0.6
CUE_AHEAD = 1.0
route, log_path = sys.argv[1], sys.argv[2]
started = time.monotonic()
seen = []
WALK_PAGES = ('WalkGame', 'NoticeView', 'CommonRewardView', 'GameSysOptionView')
state = {'walking': False, 'can_act': False, 'moves': 0.0, 'in_view': None, 'heard': None, 'expect_catch': False, 'page': '-', 'room': '-', 'danger': None, 'line': None, 'popup': None, 'prompt': None, 'sanity': None, 'caught': False}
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
            if kind == 'page' and state['walking'] and what not in WALK_PAGES and not state['caught']:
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
            if 'Caught' in state['popup'] and not state['caught']:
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
        elif kind == 'danger' and not state['can_act']:
            fail('a danger started counting while the player could not act: ' + what)
        elif kind == 'danger':
            state['danger'] = what.rsplit(' ', 1)[0]
        elif kind == 'can':
            state['can_act'] = True
        elif kind == 'held':
            state['can_act'] = False
        elif event.startswith('hero walks'):
            state['moves'] = time.monotonic()
        elif event == 'pursuer in view':
            state['in_view'] = time.monotonic()
        elif event == 'pursuer out of view':
            state['in_view'] = None
        elif event == 'pursuer heard':
            state['heard'] = time.monotonic()
        elif kind == 'caught':
            caught()


def caught():
    """A catch fails the route, unless the route goes the wrong way on purpose and the pursuer was drawn a while
    before it, or heard."""
    if not state['expect_catch']:
        fail('caught')
    now = time.monotonic()
    cue = [f'in view {now - state["in_view"]:.1f} s' for _ in [0] if state['in_view'] is not None]
    cue += [f'heard {now - state["heard"]:.1f} s' for _ in [0] if state['heard'] is not None]
    drawn = state['in_view'] is not None and now - state['in_view'] >= CUE_AHEAD
    if not drawn and (state['heard'] is None or now - state['heard'] < CUE_AHEAD):
        fail('caught with the pursuer neither drawn nor heard first (' + (', '.join(cue) or 'nothing') + ')')
    if not drawn:
        fail('caught with the pursuer drawn less than %.1f s before (%s)' % (CUE_AHEAD, ', '.join(cue) or 'never in view'))
    say('caught as expected, the pursuer first ' + ', '.join(cue))
    state['caught'] = True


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
            held = time.monotonic()
            try:
                while state['prompt'] != prompt and time.monotonic() < end and not state['caught']:
                    poll()
                    if state['line'] is not None or state['popup'] is not None:
                        break
                    if state['moves'] < held and not state['can_act'] and time.monotonic() - held > KEYS_TAKEN:
                        fail(f'{key} held {KEYS_TAKEN} s with nothing up: the hero still held')
                    time.sleep(0.03)
            finally:
                xdotool('keyup', key)
            if state['line'] is not None or state['popup'] is not None:
                read_on()
                end += 10
        if state['caught']:
            return
        if state['prompt'] == prompt:
            wait(0.2)
            tap('e')
            return
    fail('the hero never stood by ' + prompt)


def walk_to_the_wall(key, seconds=8):
    """Holds an arrow until the hero stops (a wall) or is caught."""
    say(f'hold {key} to the wall')
    xdotool('keydown', key)
    try:
        end = time.monotonic() + seconds
        while time.monotonic() < end and not state['caught']:
            poll()
            time.sleep(0.03)
    finally:
        xdotool('keyup', key)


def hold_breath(danger, seconds):
    """Hidden, waits for DANGER to start counting (reading what comes up meanwhile), reacts, then holds S for
    SECONDS; then her search must end with the hero let out of the hiding place: a find fails the route."""
    wait_for(lambda: state['danger'] == danger or react() and False, 60, 'the danger ' + danger)
    wait(REACTION)
    say(f'hold S {seconds} s')
    xdotool('keydown', 's')
    try:
        wait(seconds)
    finally:
        xdotool('keyup', 's')
    wait_for(lambda: state['popup'] is None or react() and False, 30, 'the search over and the hero let out, not found')


def hold_still(seconds):
    """Stands still for SECONDS, reacting to whatever comes up."""
    end = time.monotonic() + seconds
    while time.monotonic() < end and not state['caught']:
        poll()
        react()
        time.sleep(0.05)


wait_for(lambda: state['page'] == 'WalkGame' and state['room'] != '-', 120, 'the walk open')
window = subprocess.run(['xdotool', 'search', '--sync', '--onlyvisible', '--name', 'Lanterns'],
                        check=True, capture_output=True, text=True).stdout.split()[0]
xdotool('windowfocus', '--sync', window)
wait(1.0)
# Each route: the prompts walked to in turn (with the way first tried; a prompt of None: walk that way until the
# wall; 'S': hold the breath once the danger named instead of the way starts counting), the room it must reach (or None, or 'caught' for a route that goes the wrong way on purpose), and how long
# the player then stands still, reading whatever comes, while the danger has its chance.
ROUTES = {
    # From the ringing telephone: the chase's line, on into the doors room, and its door 4.
    'chase': ([('Phone', 'Right'), ('NextDoor', 'Right'), ('Door4', 'Right')], 'WMC4S2R4B', 3),
    # Back to the front door the thing comes in by: it is drawn coming in before it can catch the hero.
    'chase-wrong-way': ([('Phone', 'Right'), (None, 'Left')], 'caught', 30),
    # Hidden in the sofa, she searches close by: S held a moment after her search starts counting.
    'flat': ([('HallDoor', 'Right'), ('Sofa', 'Right'), ('S', '公寓主人沙发旁搜查')], None, 20),
    'roundfloor': ([('Diary', 'Right'), ('OnwardDoor', 'Right')], 'RoundFloor2', 3),
    # The look opens on the tide chart's window; the matches lie behind, picked up.
    'cellar': ([('Matches', 'Left')], None, 0),
    'pier': ([('PierLantern', 'Right')], None, 3),
}
if route not in ROUTES:
    fail('no such route: ' + route)
prompts, goal, stand = ROUTES[route]
state['expect_catch'] = goal == 'caught'
for prompt, way in prompts:
    if prompt != 'S':
        read_on()
    if prompt == 'S':
        hold_breath(way, 4.5)
    elif prompt is None:
        walk_to_the_wall(way)
    else:
        walk_to(prompt, first=way)
if goal not in (None, 'caught'):
    wait_for(lambda: state['room'] == goal, 15, 'the room ' + goal)
hold_still(max(stand, 2))
if state['expect_catch'] and not state['caught']:
    fail('the wrong way was never caught')
say('done')
print(f'window play check ({route}): passed in {time.monotonic() - started:.1f} s\n' + '\n'.join(seen))
