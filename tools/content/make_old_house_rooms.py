#!/usr/bin/env python3
"""Writes the old house the story visits in two years: its four rooms as remembered in 1993 and as found in 1998
(scene "WMC4S2"), the figures of the house, the house's story nodes and lines in the four language tables, the
scene and rooms in the map configuration, and the lighthouse's door to the house.

Each room is one view wide (1920) and carries an OldHouseGamePlay with its year and number; the house's rooms
lie side by side from room 1, so the telephone in room 1 sounds fainter the further in the player goes.
Run from the repository root: python3 tools/content/make_old_house_rooms.py
The pictures, sounds and figures come from tools/art/make_old_house_art.py; the template pieces from prefab.py.
Running it again rewrites the rooms and replaces its own entries in the shared files.
"""
import json
import os

import story_form
from prefab import asset, bottom_rect, label, localized, node, rect, ref, template, use_button, walk_map

SCENE = "WMC4S2"
FOLDER = "content/WalkMap/" + SCENE + "/"
ART = "WalkMap/" + SCENE + "/Art/"
SOUNDS = "WalkMap/" + SCENE + "/Sounds/"
WIDTH = 1920
# The top of the television's cabinet in the room's picture, from the room's middle (the walk line lies 330 below it).
TV_CABINET_TOP = -180
STATE = "WMC4S2Year1998State"
PHONE_X = 300  # room 1's telephone, in room coordinates; in house coordinates 300 + 1920 - 960
RING_RANGE = 3840
# The bottom of a numbered door's plate above the floor: over the top of the hero's drawn head (about 410 tall).
PLATE_BOTTOM = 425

# ---------------------------------------------------------------- story and texts

PLAYER = "[玩家]"
# The bag's bear: held from the back room until the boy has it back. "WMC4S2Xiong" stays the house's mark that it was found.
BEAR_ITEM = "WMC4S2Bear"
AXI, ZHOU, QIU = "阿汐", "周叔", "小秋"
# Set by the house once the hero has said, on his first walk in, what he is in the house for.
ARRIVED = "WMC4S2Arrived"

# Where each speaking figure of the house stands in its room, from the room's middle.
AXI_ROOM1_X, AXI_ROOM2_X, ZHOU_X, QIU_X = 0, -100, 300, 250
# The rag doll under the back room's bed (its legs stand 160 and 760 from the room's middle), clear of the bear at 400.
RAG_DOLL_X = 560
# How far in front of Uncle Zhou the hero stands to speak to him: his figure's width and a little more.
ZHOU_STAND_OFF = 170


def plate_place(x):
    """The story screen's place for the name plate of a figure standing at x: left (0), right (1) or the middle (2),
    by the third of the view it stands in."""
    if x < -WIDTH / 6:
        return 0
    return 1 if x > WIDTH / 6 else 2


# (node id, role, text key, ends the segment, results[, where the speaker stands[, the sound it comes with]])
STORY = [
    ("oldhouse_r1a_enter", None, "oldhouse_r1a_1", False, []),
    ("oldhouse_r1a_enter_2", AXI, "oldhouse_r1a_2", True, [], AXI_ROOM1_X),
    ("oldhouse_r2a_enter", ZHOU, "oldhouse_r2a_1", False, [], ZHOU_X),
    ("oldhouse_r2a_enter_2", AXI, "oldhouse_r2a_2", True, [], AXI_ROOM2_X),
    ("oldhouse_r2a_after", PLAYER, "oldhouse_r2a_3", True, []),
    ("oldhouse_r3b_first", QIU, "oldhouse_r3b_1", False, [], QIU_X),
    ("oldhouse_r3b_first_2", PLAYER, "oldhouse_r3b_2", True, []),
    # An earlier build's return of the bear, where the boy had it back unsaid; kept in its place for the saves.
    ("oldhouse_r3b_second", QIU, "oldhouse_r3b_3", False, [{"type": "=", "key": BEAR_ITEM, "value": "0"}], QIU_X),
    ("oldhouse_r3b_second_2", None, "oldhouse_r3b_4", True, []),
    ("oldhouse_phone", PLAYER, "oldhouse_phone_1", False, []),
    # The hero hands the boy his bear, in so many words: it leaves the bag, while the house remembers it was found.
    ("oldhouse_r3b_give", PLAYER, "oldhouse_r3b_give", False, [{"type": "=", "key": BEAR_ITEM, "value": "0"}]),
    ("oldhouse_r3b_give_2", QIU, "oldhouse_r3b_3", False, [], QIU_X),
    ("oldhouse_r3b_give_3", None, "oldhouse_r3b_4", True, []),
    # The chase is started by the story: its last line leaves the command that turns the house to the chase.
    ("oldhouse_phone_2", None, "oldhouse_phone_2", True, [{"type": "+", "key": "WalkMapEvent", "value": "SetFloat_" + STATE + "_2"}]),
    # Nothing is drawn yet as it is said: the scratching it speaks of is heard with it.
    ("oldhouse_chase", PLAYER, "oldhouse_chase_1", True, [], None, "door_scratch.wav"),
    # Told as the thing comes in at the front door, where it is drawn: the way away from it.
    ("oldhouse_chase_in", PLAYER, "oldhouse_chase_in_1", True, []),
    # Told as the chase reaches the doors room, before the thing follows in: which door leads on.
    ("oldhouse_doors", PLAYER, "oldhouse_doors_1", True, []),
    # Said once, on the first walk in: who is in the house, and which way to go to find him.
    ("oldhouse_arrive", PLAYER, "oldhouse_arrive_1", True, []),
    # Said when trying again after the chase opens the walk in the first room while its telephone rings: where the
    # ringing is and what to do, as its start in the boy's room said it the first time.
    ("oldhouse_ringing_again", PLAYER, "oldhouse_ringing_again_1", True, []),
]

# key: (zh-hans, zh-hant, en, ja)
TEXTS = {
    # Where a save made in the house says it was made: the house in the year it is walked.
    "place_old_house_1993": ("老宅（一九九三年）", "老宅（一九九三年）", "Old house (1993)", "古い家（一九九三年）"),
    "place_old_house_1998": ("老宅（一九九八年）", "老宅（一九九八年）", "Old house (1998)", "古い家（一九九八年）"),
    # The memory's first line says the way back too: the door by the way in, "back to the present".
    "oldhouse_r1a_1": ("照片里的屋子亮了起来。这是一九九三年的老宅——从这间屋左边的那扇门出去，就能回到现在。",
                       "照片裡的屋子亮了起來。這是一九九三年的老宅——從這間屋左邊的那扇門出去，就能回到現在。",
                       "The house in the photograph lights up: this is the old house, in 1993. The door on the left of this room leads back to the present.",
                       "写真の中の家に明かりがともる。一九九三年の古い家だ。この部屋の左の扉から出れば、今に戻れる。"),
    # The first walk in: how the store room's door leads here (the shore path, a short walk), then the house is
    # empty, yet the boy's television sounds from two rooms further in.
    "oldhouse_arrive_1": ("储藏室的侧门外就是海岸小路。沿着北岸走了几分钟，便到了尽头的老宅。这里空了好些年，可屋子深处却传来电视的声音。有人在里面——往里走，去找找看。",
                          "儲藏室的側門外就是海岸小路。沿著北岸走了幾分鐘，便到了盡頭的老宅。這裡空了好些年，可屋子深處卻傳來電視的聲音。有人在裡面——往裡走，去找找看。",
                          "The store room's side door opens onto the shore path, and a few minutes along the north shore bring me to the old house at its end. It has stood empty for years, yet a television is murmuring somewhere at the back. Someone is in here. I'll go further in and find them.",
                          "倉庫の脇の扉を出ると、海沿いの小道だ。北岸を数分歩くと、外れに古い家が建っている。何年も空き家のはずなのに、奥のほうからテレビの音がする。誰かいる。奥へ行って確かめよう。"),
    # She runs off further in as the line closes: the line says where to, so her going is no vanishing.
    "oldhouse_r1a_2": ("爸爸说，明天守灯人伯伯要带我们坐船去看灯塔！我去里屋找爸爸！", "爸爸說，明天守燈人伯伯要帶我們坐船去看燈塔！我去裡屋找爸爸！",
                       "Dad says the keeper will take us out on the boat to see the lighthouse tomorrow! I'm going to find Dad!",
                       "お父さんがね、明日は灯台守のおじさんが船で灯台を見せてくれるって！お父さんのとこに行ってくる！"),
    "oldhouse_r2a_1": ("阿汐，别跑那么快。记住，雾大的晚上不许去码头。", "阿汐，別跑那麼快。記住，霧大的晚上不許去碼頭。",
                       "Ah Xi, slow down. And remember: no going to the pier on foggy nights.",
                       "アシー、そんなに走るな。霧の濃い夜は桟橋に行っちゃだめだぞ。"),
    # Her own toy is a rag doll: the bear of 1998 is another child's, the boy's, with his name on it. The doll is
    # found in 1998 beside the bear, and its line tells the two apart.
    "oldhouse_r2a_2": ("知道啦！我去把布娃娃藏好，谁也找不到。", "知道啦！我去把布娃娃藏好，誰也找不到。",
                       "I know! I'm going to hide my rag doll where nobody can find it.",
                       "わかってる！お人形を誰にも見つからない所に隠してくる。"),
    "oldhouse_r2a_3": ("她刚才……好像直直地看了我一眼。", "她剛才……好像直直地看了我一眼。",
                       "Just now... she looked straight at me.", "今……あの子、まっすぐこっちを見た気がする。"),
    "oldhouse_r3b_1": ("你也是来找东西的吗？我的小熊不见了，它一定躲在最里面的房间。", "你也是來找東西的嗎？我的小熊不見了，牠一定躲在最裡面的房間。",
                       "Are you looking for something too? My bear's gone. It must be hiding in the back room.",
                       "あなたも探し物？ぼくのくまがいなくなったんだ。きっと一番奥の部屋に隠れてる。"),
    "oldhouse_r3b_2": ("我去里屋看看。", "我去裡屋看看。", "I'll have a look in the back room.", "奥の部屋を見てくるよ。"),
    "oldhouse_r3b_give": ("小秋，给你，你的小熊。它躲在最里面那间屋里。", "小秋，給你，你的小熊。牠躲在最裡面那間屋裡。",
                          "Here you are, Xiao Qiu: your bear. He was hiding in the back room.",
                          "はい、シャオチウ。きみのくまだよ。一番奥の部屋に隠れてた。"),
    "oldhouse_r3b_3": ("就是它！谢谢你。……电视怎么自己换台了？", "就是牠！謝謝你。……電視怎麼自己換台了？",
                       "That's him! Thank you. ...Why is the TV changing channels by itself?",
                       "この子だ！ありがとう。……テレビが勝手にチャンネルを変えてる？"),
    # Where the ringing is: the telephone of the first room, by the way in.
    "oldhouse_r3b_4": ("电话响了起来——是进门那间屋里的那部老电话。", "電話響了起來——是進門那間屋裡的那部老電話。",
                       "A telephone starts to ring: the old one in the first room, by the way in.",
                       "電話が鳴りはじめた。入ってすぐの部屋の、あの古い電話だ。"),
    # Trying again opens the walk in the first room while its telephone rings: it is this one, and it wants answering.
    "oldhouse_ringing_again_1": ("电话还在响——就是进门这间屋里的这部老电话。走过去，把它接起来。",
                                 "電話還在響——就是進門這間屋裡的這部老電話。走過去，把它接起來。",
                                 "The telephone is still ringing: the old one right here, in the first room by the way in. I'll go over and answer it.",
                                 "電話がまだ鳴っている。入ってすぐのこの部屋の、あの古い電話だ。そばへ行って、出てみよう。"),
    "oldhouse_phone_1": ("喂？", "喂？", "Hello?", "もしもし？"),
    "oldhouse_phone_2": ("听筒里只有粗重的呼吸声，越来越近。", "聽筒裡只有粗重的呼吸聲，越來越近。",
                         "Only heavy breathing on the line, coming closer.", "受話器からは荒い息づかいだけが、近づいてくる。"),
    # Said before it is drawn or heard: what the hero hears at the door, and the way away from it.
    "oldhouse_chase_1": ("电话断了……前门那儿传来刮擦声，有什么东西要进来了！趁它还没进门，往屋里面躲！",
                         "電話斷了……前門那兒傳來刮擦聲，有什麼東西要進來了！趁牠還沒進門，往屋裡面躲！",
                         "The line goes dead... something is scratching at the front door, trying to get in! Further into the house, before it does!",
                         "電話が切れた……玄関で何かが戸を引っかいている。入ってこようとしてる！入られる前に、家の奥へ逃げないと！"),
    "oldhouse_chase_in_1": ("它进来了，就在前门那儿！往反方向跑，从右边那扇“往里走”的门出去！",
                            "牠進來了，就在前門那兒！往反方向跑，從右邊那扇「往裡走」的門出去！",
                            "It's in, at the front door! The other way, out through the door on the right: \"Further in\"!",
                            "入ってきた、玄関のところに！反対側へ、右の「奥へ」のドアから逃げないと！"),
    # The numbered doors it names are the ones with a number plate on them: the way back and the way on have none.
    # Said before the thing follows in (its breathing comes a second before it): it will come, not it is here.
    "oldhouse_doors_1": ("它会追过来的！门上钉着号牌的有三扇：1号、2号、4号……只有4号门的门缝下透着光——那是里屋，快进去！",
                         "牠會追過來的！門上釘著號牌的有三扇：1號、2號、4號……只有4號門的門縫下透著光——那是裡屋，快進去！",
                         "It'll follow me in here! Three of the doors have number plates: 1, 2 and 4... light shows only under door 4: that's the back room. In, quick, before it comes!",
                         "あれはここまで追ってくる！番号札のついたドアは三つ、1番、2番、4番……光が漏れてるのは4番のドアの下だけ――奥の部屋だ。来る前に、早く！"),
    # The plates on the numbered doors, read from anywhere in the room.
    "oldhouse_door_plate_1": ("1号", "1號", "1", "1番"),
    "oldhouse_door_plate_2": ("2号", "2號", "2", "2番"),
    "oldhouse_door_plate_4": ("4号", "4號", "4", "4番"),
    # The telephone before it rings: what it is waiting for.
    # Where whoever is in the house is: the television's room, two rooms further in (the boy's, room 3).
    "oldhouse_phone_quiet_1": ("一部老电话，听筒里什么声音都没有。电视的声音是从再往里两间屋的地方传来的——先去那儿看看。",
                               "一部老電話，聽筒裡什麼聲音都沒有。電視的聲音是從再往裡兩間屋的地方傳來的——先去那兒看看。",
                               "An old telephone. Not a sound on the line. The television I can hear is two rooms further in; I'll look there first.",
                               "古い電話だ。受話器からは何も聞こえない。テレビの音は、ふた部屋先の奥から聞こえる。先にそっちを見てこよう。"),
    # What it waits for once the boy has asked, and where that is: the bear, in the back room at the far end.
    "oldhouse_phone_quiet_2": ("电话还是没有声音。小秋的小熊应该在最里面那间屋——先把它找来，还给他吧。",
                               "電話還是沒有聲音。小秋的小熊應該在最裡面那間屋——先把牠找來，還給他吧。",
                               "Still silent. Xiao Qiu's bear must be in the back room, at the far end of the house; I'll find it and give it back to him first.",
                               "電話はまだ鳴らない。シャオチウのくまは一番奥の部屋にあるはずだ。先に見つけて、返してあげよう。"),
    "oldhouse_look_phone": ("看看电话", "看看電話", "Look at the phone", "電話を見る"),
    # Beside the boy's bear lies the girl's rag doll of 1993, hidden so well that nobody ever found it.
    "oldhouse_bear_found": ("一只旧旧的小熊，背后缝着“秋”字。床底下还躺着一个落满灰的布娃娃——是一九九三年阿汐藏起来的那个，一直没人找到。",
                            "一隻舊舊的小熊，背後縫著「秋」字。床底下還躺著一個落滿灰的布娃娃——是一九九三年阿汐藏起來的那個，一直沒人找到。",
                            "An old toy bear with a name stitched on its back: Qiu. Under the bed, grey with dust, lies a rag doll too: the one Ah Xi hid in 1993. Nobody ever found it.",
                            "古いくまのぬいぐるみ。背中に「秋」と縫ってある。ベッドの下には、ほこりをかぶったお人形も――一九九三年にアシーが隠した、あのお人形だ。とうとう誰にも見つからなかったんだ。"),
    "item_oldhouse_bear": ("旧小熊", "舊小熊", "Old toy bear", "古いくま"),
    "item_oldhouse_bear_desc": ("背后缝着“秋”字的小熊，小秋一直在找它。", "背後縫著「秋」字的小熊，小秋一直在找牠。",
                                "A toy bear with \"Qiu\" stitched on its back. Xiao Qiu has been looking for it.",
                                "背中に「秋」と縫われたくま。シャオチウがずっと探している。"),
    "oldhouse_door_1": ("门锁死了！撞门的声音惊动了它。", "門鎖死了！撞門的聲音驚動了牠。",
                        "Locked! The rattling has drawn it on.", "鍵がかかってる！物音であれが勢いづいた。"),
    "oldhouse_door_2": ("门卡住了。它好像在门后犹豫了一下。", "門卡住了。牠好像在門後猶豫了一下。",
                        "Stuck. It seems to hesitate behind the door.", "ドアが動かない。あれが一瞬ためらったようだ。"),
    # The house's walk is over here: the line says so, and where the player goes back to.
    "oldhouse_chase_over": ("身后没有动静了……它没有追进里屋，屋子又安静了下来。老宅里已经没有要做的事了：从前门出去，沿着海岸小路回灯塔的储藏室吧。",
                            "身後沒有動靜了……牠沒有追進裡屋，屋子又安靜了下來。老宅裡已經沒有要做的事了：從前門出去，沿著海岸小路回燈塔的儲藏室吧。",
                            "Nothing behind me now... it didn't follow me into the back room, and the house has gone quiet. There's nothing left for me to do here: out by the front door, and back along the shore path to the lighthouse's store room.",
                            "後ろの気配が消えた……奥の部屋までは追ってこなかった。家はまた静まりかえっている。この家でやることはもう終わった。玄関から出て、海沿いの小道を灯台の倉庫へ戻ろう。"),
    # The remembered rooms further in each have one thing to look at; the way back is told once, on the memory's
    # first line.
    # He faces the room from his table: he looks the hero's way and does not see him.
    "oldhouse_r2a_zhou": ("周叔朝我这边望着，目光却穿过了我，也听不见我说话——这里只是回忆。", "周叔朝我這邊望著，目光卻穿過了我，也聽不見我說話——這裡只是回憶。",
                          "Uncle Zhou is looking my way, but his eyes pass straight through me and he can't hear me: this is only a memory.",
                          "ジョウおじさんはこちらを向いているのに、その目はこちらを素通りして、声も届かない。ここはただの記憶だ。"),
    # Its screen shows what is drawn on it: the colour bars and the snow of a set before its programme.
    "oldhouse_r3a_tv": ("电视还是新的，屏幕上只有彩条和雪花，节目还没开始。", "電視還是新的，螢幕上只有彩條和雪花，節目還沒開始。",
                        "The TV is still new. Only colour bars and static on the screen: the programme hasn't started yet.",
                        "テレビはまだ新しい。画面にはカラーバーと砂嵐だけで、番組はまだ始まっていない。"),
    # The frame is drawn standing on the floor by the bed, propped against the wall.
    "oldhouse_r4a_photo": ("那张照片靠墙立在床边的地上，相框还是新的。", "那張照片靠牆立在床邊的地上，相框還是新的。",
                           "The photograph stands on the floor by the bed, propped against the wall, its frame still new.",
                           "あの写真がベッド脇の床に、壁に立てかけてある。額はまだ新しい。"),
    "oldhouse_talk_zhou": ("和周叔说话", "和周叔說話", "Talk to Uncle Zhou", "ジョウおじさんに話しかける"),
    "oldhouse_look": ("看看", "看看", "Look", "見る"),
    "oldhouse_to_house": ("去老宅", "去老宅", "To the old house", "古い家へ"),
    "oldhouse_leave": ("离开老宅", "離開老宅", "Leave the house", "家を出る"),
    "oldhouse_further": ("往里走", "往裡走", "Further in", "奥へ"),
    "oldhouse_back": ("往外走", "往外走", "Back out", "戻る"),
    "oldhouse_photo": ("看旧照片", "看舊照片", "Look at the old photo", "古い写真を見る"),
    "oldhouse_present": ("回到现在", "回到現在", "Back to the present", "今に戻る"),
    # Said back in 1998, by the photograph, as the memory closes: where he is again, and the way back into it.
    "oldhouse_present_again": ("照片里的光暗了下去，窗外又是黑夜，墙上满是污渍——我回到现在了。想再回一九九三年，就再看一眼那张旧照片。",
                               "照片裡的光暗了下去，窗外又是黑夜，牆上滿是污漬——我回到現在了。想再回一九九三年，就再看一眼那張舊照片。",
                               "The light in the photograph fades. Night at the window again, stains all over the walls: I'm back in the present. To go back to 1993, I only have to look at the old photo again.",
                               "写真の明かりが消えていく。窓の外はまた夜で、壁はしみだらけ――今に戻ってきた。一九九三年にもう一度行くなら、あの古い写真をまた見ればいい。"),
    "oldhouse_answer": ("接电话", "接電話", "Answer the phone", "電話に出る"),
    "oldhouse_take_bear": ("捡起小熊", "撿起小熊", "Pick up the bear", "くまを拾う"),
    "oldhouse_door_n1": ("1号门", "1號門", "Door 1", "1番のドア"),
    "oldhouse_door_n2": ("2号门", "2號門", "Door 2", "2番のドア"),
    "oldhouse_door_n4": ("4号门", "4號門", "Door 4", "4番のドア"),
    "map_old_house": ("老宅", "老宅", "Old House", "古い家"),
    "map_old_house_info": ("北岸尽头的老宅，空了好些年。", "北岸盡頭的老宅，空了好些年。",
                           "An old house at the end of the north shore, empty for years.", "北岸の外れにある古い家。何年も空き家だ。"),
    AXI: (AXI, AXI, "Ah Xi", "アシー"),
    ZHOU: (ZHOU, ZHOU, "Uncle Zhou", "ジョウおじさん"),
    QIU: (QIU, QIU, "Xiao Qiu", "シャオチウ"),
}
LANGUAGES = ["zh-hans", "zh-hant", "en", "ja"]


def story_node(node_id, role, text, is_end, results, speaker_x=None, sound=None):
    portrait = {"path": None, "reverse": False, "isPlayer": False}
    return {
        "id": node_id, "type": 1,
        "dialogueData": {
            "text": text, "role": role, "rolePos": 0 if speaker_x is None else plate_place(speaker_x), "textDisplayType": 0,
            "leftPortraitData": {**portrait, "isPlayer": role == PLAYER}, "rightPortraitData": dict(portrait),
            "centerPortraitData": dict(portrait),
            "backgroundData": {"ctrl": 1, "path": None}, "foregroundData": {"ctrl": 1, "path": None},
            "bgm": None, "enterSound": sound, "stopBgmWhenNotSet": False,
            "resultData": {"resultList": results},
        },
        "isEnd": is_end,
    }


def write_story():
    path = "content/AvgStory/story.json"
    with open(path, encoding="utf-8") as f:
        story = json.load(f)
    story["storyNodeDataList"] = replaced(story["storyNodeDataList"], [story_node(*n) for n in STORY], lambda n: n["id"])
    story_form.write(path, story)
    print("wrote", path)


def write_languages():
    for index, code in enumerate(LANGUAGES):
        path = "content/Language/" + code + ".json"
        with open(path, encoding="utf-8") as f:
            table = json.load(f)
        for key, texts in TEXTS.items():
            table[key] = texts[index]
        with open(path, "w", encoding="utf-8") as f:
            json.dump(table, f, ensure_ascii=False, indent=2)
            f.write("\n")
        print("wrote", path)


# ---------------------------------------------------------------- figures

def figure_prefab(name, figure, size, speed, scale=1.0, animator=True):
    w, h = size
    parts = [{"$type": "UIFigure", "Data": asset("Walker/" + figure + ".figure"), "StartAnimation": "idle" if animator else "walk",
              "RaycastTarget": False}]
    if animator:
        parts.append({"$type": "Animator", "Graph": asset("Walker/WalkerAnimator.asset")})
    root = {
        "name": name,
        "rect": {"anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "sizeDelta": [w, h], "pivot": [0.5, 0]},
        "components": [{"$type": "Player", "moveSpeed": speed,
                        **({"animator": ref("Figure", "Animator")} if animator else {})}],
        "children": [{
            "name": "Figure",
            "rect": {"anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "sizeDelta": [w, h], "pivot": [0.5, 0],
                     "localScale": [scale, scale, 1]},
            "components": parts,
        }],
    }
    path = "content/Walker/" + name + ".prefab"
    with open(path, "w", encoding="utf-8") as f:
        json.dump(template(root), f, ensure_ascii=False, indent=2)
        f.write("\n")
    print("wrote", path)


def figures():
    figure_prefab("Figure_axi", "walker_axi", (140, 360), 300, 0.72)
    figure_prefab("Figure_zhou", "walker_zhou", (140, 360), 200)
    figure_prefab("Figure_qiu", "walker_qiu", (140, 360), 200, 0.8)
    figure_prefab("Figure_oldhouse_monster", "monster_oldhouse", (150, 340), 220, animator=False)


# ---------------------------------------------------------------- rooms

def line_path(name):
    return "Content/WalkLine/" + name


def point(name, x, facing_left=False):
    r = rect(0, 0, x, 0)
    if facing_left:
        r["localScale"] = [-1, 1, 1]
    return node(name, r, [])


def item(name, content, key, x, picture, size=(120, 240), judge=""):
    w, h = size
    return node(name, bottom_rect(200, 300, x), [{
        "$type": "InteractiveItem",
        "data": {"interactiveType": "ShowBtnSelf", "content": content, "interactableJudge": judge},
        "interactiveBtn": ref(line_path(name) + "/Btn", "Button"),
    }], [
        node("Picture", {"anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "sizeDelta": [w, h], "anchoredPosition": [0, 0], "pivot": [0.5, 0]},
             [{"$type": "Image", "Sprite": asset(picture), "RaycastTarget": False}]),
        use_button(line_path(name) + "/Btn", key, 300),
    ])


def door(name, target, key, x, judge="", then_line=""):
    """A door into the target room; with then_line, the line the hero says there as he comes in."""
    content = "EnterMap_" + target + (";CustomAvg_" + then_line if then_line else "")
    return item(name, content, key, x, "Pictures/WalkMap/door.png", judge=judge)


def figure(name, prefab, x, active=False, facing_left=False):
    r = rect(0, 0, x, 0)
    if facing_left:
        r["localScale"] = [-1, 1, 1]
    n = {"name": name, "instance": asset("Walker/" + prefab + ".prefab"), "rect": r, "components": []}
    if not active:
        n["active"] = False
    return n


def picture_node(name, picture, w, h, x, y, active=True):
    return node(name, rect(w, h, x, y), [{"$type": "Image", "Sprite": asset(ART + picture), "RaycastTarget": False}], active=active)


def room_id(number, year):
    return SCENE + "R" + str(number) + ("A" if year == 1993 else "B")


def walls():
    return [
        node("LeftWall", bottom_rect(200, 400, -WIDTH / 2 - 100), [{"$type": "BlockItem", "enableJudge": ""}]),
        node("RightWall", bottom_rect(200, 400, WIDTH / 2 + 100), [{"$type": "BlockItem", "enableJudge": ""}]),
    ]


def year1998(**fields):
    data = {"phoneRing": asset(SOUNDS + "phone_ring.wav"), "phonePosX": PHONE_X + WIDTH / 2, "maxDistance": RING_RANGE,
            "frontSearchRange": 200, "backSearchRange": 200}
    data.update(fields)
    return data


def write_room(number, year, line, extra=(), year1993=None, year98=None, init_keys=(), chase_over=""):
    rid = room_id(number, year)
    content = node("Content", rect(WIDTH, 1080), [], [
        node("Background", rect(0, 0, stretch=True), [{"$type": "Image", "Sprite": asset(ART + "room%d_%d.png" % (number, year)), "RaycastTarget": True}]),
        node("WalkLine", rect(0, 0, 0, -330), [], line + [node("Figures", rect(0, 0), [])]),
    ])
    gameplay = {"$type": "OldHouseGamePlay", "fsmEnum": "Year1993" if year == 1993 else "Year1998", "roomId": number}
    if year1993:
        gameplay["year1993Data"] = year1993
    if year98:
        gameplay["year1998Data"] = year98
    if chase_over:
        gameplay["chaseOverLine"] = chase_over
    walk = walk_map(["WMC4S2R1AEnter", "WMC4S2R2AEnter", "WMC4S2Key", "WMC4S2Xiong", STATE, "WMC4S2R2DDoorNum", *init_keys],
                    "Content/WalkLine/Start", "OldHouseGamePlay")
    root = node(rid, rect(0, 0, stretch=True), [walk, gameplay], [content, *extra])
    path = FOLDER + rid + ".prefab"
    with open(path, "w", encoding="utf-8") as f:
        json.dump(template(root), f, ensure_ascii=False, indent=2)
        f.write("\n")
    print("wrote", path)
    return rid


def entries(number, also=()):
    """The start points: the default and whoever comes in on the left (the room before), and the room after on the right."""
    pts = [point("Start", -640)] + [point("FromRoom%d" % n, -640) for n in (number - 1, *also)]
    if number < 4:
        pts.append(point("FromRoom%d" % (number + 1), 640, True))
    return pts


def rooms_1993():
    # Room 1: the girl waits by the front door and runs further in.
    line = [point("Start", -450), point("FromPhoto", -450), point("FromRoom2", 640, True), point("OutPoint", 900), *walls(),
            door("PresentDoor", room_id(1, 1998) + "_FromMemory", "oldhouse_present", -840, then_line="oldhouse_present_again"),
            door("NextDoor", room_id(2, 1993) + "_FromRoom1", "oldhouse_further", 840),
            figure("AXi", "Figure_axi", AXI_ROOM1_X)]
    write_room(1, 1993, line, year1993={
        "enterStoryId": "oldhouse_r1a_enter", "player_ChengYin": ref(line_path("AXi"), "Player"),
        "outPoint": ref(line_path("OutPoint"), "RectTransform"), "outTime": 3.5})
    # Room 2: the girl and her father at the table; she runs back out past the player, he stays.
    line = [*entries(2), point("OutPoint", -900), *walls(),
            door("BackDoor", room_id(1, 1993) + "_FromRoom2", "oldhouse_back", -840),
            door("NextDoor", room_id(3, 1993) + "_FromRoom2", "oldhouse_further", 840),
            figure("AXi", "Figure_axi", AXI_ROOM2_X), figure("Zhou", "Figure_zhou", ZHOU_X, facing_left=True),
            # Once the girl has run out, her father stays at the table and can be spoken to.
            # The hero speaks to him from a step in front of him, clear of his figure.
            item("TalkZhou", "CustomAvg_oldhouse_r2a_zhou", "oldhouse_talk_zhou", ZHOU_X - ZHOU_STAND_OFF, ART + "telephone.png", (1, 1), "WMC4S2R2AEnter = 1")]
    write_room(2, 1993, line, year1993={
        "enterStoryId": "oldhouse_r2a_enter", "playerStoryId": "oldhouse_r2a_after",
        "player_ChengYin": ref(line_path("AXi"), "Player"), "player_Father": ref(line_path("Zhou"), "Player"),
        "outPoint": ref(line_path("OutPoint"), "RectTransform"), "outTime": 2})
    line = [*entries(3), *walls(),
            door("BackDoor", room_id(2, 1993) + "_FromRoom3", "oldhouse_back", -840),
            door("NextDoor", room_id(4, 1993) + "_FromRoom3", "oldhouse_further", 840),
            item("Television", "CustomAvg_oldhouse_r3a_tv", "oldhouse_look", -20, ART + "tv_card.png", (160, 120))]
    write_room(3, 1993, line)
    line = [*entries(4), *walls(),
            door("BackDoor", room_id(3, 1993) + "_FromRoom4", "oldhouse_back", -840),
            item("Photo", "CustomAvg_oldhouse_r4a_photo", "oldhouse_look", 200, ART + "photo.png", (90, 110))]
    write_room(4, 1993, line)


def splash():
    return node("Splash", rect(0, 0, stretch=True), [{"$type": "Image", "Sprite": asset(ART + "flicker.png"), "RaycastTarget": False}], active=False)


def lit_door(door_item):
    """The tell of the way on in the chase: light shows under this door only, as the doors room's line says. It
    stands and goes with the door."""
    light = node("Light", {"anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "sizeDelta": [104, 10], "anchoredPosition": [0, 0], "pivot": [0.5, 0]},
                 [{"$type": "Image", "Color": "#FFD98AE6", "RaycastTarget": False}])
    door_item["children"].insert(1, light)
    return door_item


def numbered_door(door_item, number):
    """A door of the chase's doors room with its number on a plate above it, readable from across the room and
    clear of the hero's head as he stands at the door."""
    plate = node("Plate", {"anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "sizeDelta": [92, 48], "anchoredPosition": [0, PLATE_BOTTOM], "pivot": [0.5, 0]},
                 # Drawn above the figures, so a figure at the door never hides its number; it stays with the door's
                 # prompt up, the prompt standing above it.
                 [{"$type": "Image", "Color": "#E9DCB8FF", "RaycastTarget": False}, {"$type": "RoomSign", "staysWithPrompt": True}],
                 [node("Label", rect(0, 0, stretch=True), [label("", 30, "#2A1A0EFF"),
                                                          {"$type": "Localizer_Text", "args": [{"key": "oldhouse_door_plate_%d" % number}]}])])
    door_item["children"].insert(1, plate)
    return door_item


def rooms_1998():
    chase = STATE + " = 2"
    # Room 1: the front door, the old photo into 1993 and the telephone; the monster comes in by the front door.
    line = [point("Start", -640), point("FromLighthouse", -640), point("FromMemory", -450), point("FromRoom2", 640, True),
            point("MonsterStart", -900), point("MonsterTarget", 900), *walls(),
            door("FrontDoor", "Lighthouse_FromOldHouse", "gallery_to_store_room", -840),
            item("Photo", "EnterMap_" + room_id(1, 1993) + "_FromPhoto", "oldhouse_photo", -450, ART + "photo.png", (90, 110)),
            node("Telephone", bottom_rect(90, 80, PHONE_X, 0), [{"$type": "Image", "Sprite": asset(ART + "telephone.png"), "RaycastTarget": False}]),
            item("Phone", "Avg_oldhouse_phone", "oldhouse_answer", PHONE_X, ART + "telephone.png", (1, 1), STATE + " = 1"),
            # Before it rings the telephone says what it waits for: the boy further in, then his bear given back.
            item("QuietPhone", "CustomAvg_oldhouse_phone_quiet_1", "oldhouse_look_phone", PHONE_X, ART + "telephone.png", (1, 1),
                 "WMC4S2Key = 0 AND " + STATE + " = 0"),
            item("SilentPhone", "CustomAvg_oldhouse_phone_quiet_2", "oldhouse_look_phone", PHONE_X, ART + "telephone.png", (1, 1),
                 "WMC4S2Key = 1 AND " + STATE + " = 0"),
            door("NextDoor", room_id(2, 1998) + "_FromRoom1", "oldhouse_further", 840),
            figure("Monster", "Figure_oldhouse_monster", -900)]
    write_room(1, 1998, line, [splash()], init_keys=(ARRIVED,), year98=year1998(arriveStoryId="oldhouse_arrive",
        storyId2="oldhouse_chase", monsterSound=asset(SOUNDS + "monster_breath.wav"), goSplash={"$ref": "Splash"},
        monster=ref(line_path("Monster"), "Player"), monsterStartPos=ref(line_path("MonsterStart"), "RectTransform"),
        monsterTargetPos=ref(line_path("MonsterTarget"), "RectTransform"), safePlace=ref(line_path("NextDoor"), "RectTransform"),
        pursuerInStoryId="oldhouse_chase_in", ringingStoryId="oldhouse_ringing_again"))
    # Room 2: the numbered doors of the chase (1 locked, 2 stuck, 4 through to the back room, told by its line and
    # the light under it); the monster follows once the line is read.
    line = [*entries(2), point("MonsterStart", -900), point("MonsterTarget", 900), *walls(),
            door("BackDoor", room_id(1, 1998) + "_FromRoom2", "oldhouse_back", -840),
            numbered_door(item("Door1", "SetFloat_WMC4S2R2DDoorNum_1;CustomAvg_oldhouse_door_1", "oldhouse_door_n1", -250,
                               "Pictures/WalkMap/door.png", judge=chase), 1),
            numbered_door(item("Door2", "SetFloat_WMC4S2R2DDoorNum_2;CustomAvg_oldhouse_door_2", "oldhouse_door_n2", 150,
                               "Pictures/WalkMap/door.png", judge=chase), 2),
            numbered_door(lit_door(item("Door4", "SetFloat_WMC4S2R2DDoorNum_4;EnterMap_" + room_id(4, 1998) + "_FromRoom2", "oldhouse_door_n4", 500,
                                        "Pictures/WalkMap/door.png", judge=chase)), 4),
            door("NextDoor", room_id(3, 1998) + "_FromRoom2", "oldhouse_further", 840),
            figure("Monster", "Figure_oldhouse_monster", -900)]
    write_room(2, 1998, line, year98=year1998(
        storyId2="oldhouse_doors", monsterSound=asset(SOUNDS + "monster_breath.wav"), monster=ref(line_path("Monster"), "Player"), monsterStartPos=ref(line_path("MonsterStart"), "RectTransform"),
        monsterTargetPos=ref(line_path("MonsterTarget"), "RectTransform"), safePlace=ref(line_path("Door4"), "RectTransform")))
    # Room 3: the boy and the television.
    tv = [picture_node("Card", "tv_card.png", 200, 150, 0, 0, False)] + [picture_node("Frame%d" % i, "tv_%d.png" % i, 200, 150, 0, 0, False) for i in (1, 2, 3)]
    line = [*entries(3), *walls(),
            door("BackDoor", room_id(2, 1998) + "_FromRoom3", "oldhouse_back", -840),
            # On the cabinet painted under it (its top 720 px down the picture, its middle 20 px left of the room's).
            node("Television", rect(200, 150, -20, TV_CABINET_TOP + 330 + 150 // 2), [{"$type": "Image", "Color": "#101014FF", "RaycastTarget": False}], tv),
            door("NextDoor", room_id(4, 1998) + "_FromRoom3", "oldhouse_further", 840),
            figure("Qiu", "Figure_qiu", QIU_X, facing_left=True)]
    write_room(3, 1998, line, year98=year1998(
        player_HaoRan=ref(line_path("Qiu"), "Player"),
        ad1List=[{"$ref": line_path("Television/Card")}], ad2List=[{"$ref": line_path("Television/Frame%d" % i)} for i in (1, 2, 3)],
        duration=0.8, interval=0.6, storyId="oldhouse_r3b_first", content="SetFloat_WMC4S2Key_1", storyId2="oldhouse_r3b_give"))
    # Room 4: the back room, where the bear hides; under the bed lies the girl's rag doll of 1993, as the bear's line
    # says, in the space between the bed's legs.
    line = [*entries(4, (2,)), *walls(),
            door("BackDoor", room_id(3, 1998) + "_FromRoom4", "oldhouse_back", -840),
            node("RagDoll", bottom_rect(120, 60, RAG_DOLL_X, 0), [{"$type": "Image", "Sprite": asset(ART + "rag_doll.png"), "RaycastTarget": False}]),
            item("Bear", "SetFloat_WMC4S2Xiong_1;SetFloat_" + BEAR_ITEM + "_1;CustomAvg_oldhouse_bear_found;PlayGetItemNotice_" + BEAR_ITEM, "oldhouse_take_bear", 400, ART + "bear.png", (80, 90),
                 "WMC4S2Key = 1 AND WMC4S2Xiong = 0")]
    # The chase ends here: the thing does not follow into the back room, and the player says so.
    write_room(4, 1998, line, year98=year1998(), chase_over="oldhouse_chase_over")


# ---------------------------------------------------------------- shared files

def replaced(entries, ours, key):
    """The list with our entries in it: each replaces the entry with its key where that stands, and a new one goes
    at the end, so no entry already there moves (a save counts the lines it has read by their place in the story)."""
    by_key = {key(e): e for e in ours}
    have = {key(e) for e in entries}
    return [by_key.get(key(e), e) for e in entries] + [e for e in ours if key(e) not in have]


def write_map_config():
    path = "content/WalkMap/MapConfigData.asset"
    with open(path, encoding="utf-8") as f:
        config = json.load(f)
    hub = config["mapConfigDataHub"]
    scene = {"sceneId": SCENE, "sceneType": "LoopMap", "enterPointRoomName": room_id(1, 1998),
             "mapName": "map_old_house", "areaName": "雾港", "areaInfo": "map_old_house_info"}
    hub["sceneConfigDataList"] = replaced(hub["sceneConfigDataList"], [scene], lambda s: s["sceneId"])
    rooms = [{"roomId": room_id(n, y), "sceneId": SCENE, "showBag": True, "placeName": "place_old_house_" + str(y)}
             for y in (1993, 1998) for n in (1, 2, 3, 4)]
    hub["roomConfigDataList"] = replaced(hub["roomConfigDataList"], rooms, lambda r: r["roomId"])
    with open(path, "w", encoding="utf-8") as f:
        json.dump(config, f, ensure_ascii=False, indent=2)
        f.write("\n")
    print("wrote", path)


def write_lighthouse_door():
    """The lighthouse's ground floor gets a door out to the house, between the note and the gallery's door."""
    path = "content/WalkMap/Lighthouse/Lighthouse.prefab"
    with open(path, encoding="utf-8") as f:
        room = json.load(f)
    walk_line = next(c for c in room["children"] if c["name"] == "Content")
    walk_line = next(c for c in walk_line["children"] if c["name"] == "WalkLine")
    kids = [c for c in walk_line["children"] if c["name"] not in ("OldHouseDoor", "FromOldHouse")]
    at = next(i for i, c in enumerate(kids) if c["name"] == "Door")
    kids.insert(at, door("OldHouseDoor", room_id(1, 1998) + "_FromLighthouse", "oldhouse_to_house", 700))
    kids.insert(next(i for i, c in enumerate(kids) if c["name"] == "MonsterStart"), point("FromOldHouse", 700))
    walk_line["children"] = kids
    with open(path, "w", encoding="utf-8") as f:
        json.dump(room, f, ensure_ascii=False, indent=2)
        f.write("\n")
    print("wrote", path)


def main():
    os.makedirs(FOLDER, exist_ok=True)
    figures()
    rooms_1993()
    rooms_1998()
    write_map_config()
    write_lighthouse_door()
    write_story()
    write_languages()


if __name__ == "__main__":
    main()
