namespace MistyHarbour.MiniGames;

/// <summary>
/// The names the mini-games report to analytics as "type", one per game that names itself. The games that do not
/// (the two map contents and the classroom blackboard) report the name authored on their component, if any.
/// </summary>
public static class GameNames
{
    public const string AlchemyGame = "炼金术";
    public const string BalanceGame = "天平";
    public const string BreathGame = "闭气";
    public const string CheckBedGame = "检查床底";
    public const string CirclePassword = "圆形密码锁";
    public const string CleanGame = "擦玻璃游戏";
    public const string CodeLock = "密码锁1";
    public const string DrumGame = "敲太鼓";
    public const string DrumGame2 = "砍木桩";
    public const string FishGame = "钓鱼";
    public const string FlipBookGame = "滑动拼图";
    public const string GongTaiGame = "供台";
    public const string JigsawGame = "拼照片";
    public const string KlotskiGame = "华容道1";
    public const string KlotskiGame2 = "华容道2";
    public const string LockGame = "开锁";
    public const string MonsterHideGame = "怪物躲避";
    public const string OneStrokeDrawGame = "一笔画";
    public const string PasswordGame = "密码锁2";
    public const string PhotoFrameGame = "照片框";
    public const string PianoGame = "钢琴游戏";
    public const string RadioGame = "收音机游戏";
    public const string ReadBook = "日记";
    public const string RotateClockGame = "时钟";
    public const string RotateLockGame = "保险柜";
    public const string ShaBaoGame = "沙包游戏";
    public const string SlideBlockGame = "滑块";
    public const string SlotGame = "拖衣服解密";
    public const string SlotGame1 = "拖人偶解密";
    public const string TapByOrderGame = "按顺序点击";
    public const string TubeGroupGame = "试管";
    public const string WireConnectGame = "拼图";
    public const string WormHole = "堵虫洞";
}
