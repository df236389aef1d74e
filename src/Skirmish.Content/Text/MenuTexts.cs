/*
 * Supplies a second block of text rows, in the same key, Chinese, English form as the main table,
 * for the menus, options pages, scoreboard and key bindings. LocalizingTable appends this array to
 * its own while its static fields are being initialised, and from then on the rows are treated
 * alike, whichever list they came from. A new row therefore needs no registration of its own, but
 * its key must not repeat one in either list.
 */
namespace Skirmish.Content;

/// <summary>The texts of the intro, the main menu, the options pages and the pause menu (joined into the "Localizing" table).</summary>
static class MenuTexts
{
    /// <summary>
    /// Reading this field from LocalizingTable's own initialiser is what fills it in time for the
    /// join. Initialisers here may use the Entry type but must not read LocalizingTable.entries,
    /// which would still be null at that moment. Two keys come from constants of the screens that
    /// use them, TOTALS and KEY_MOVED, so the row follows if the constant changes. Their texts
    /// carry placeholders: with 12, 30 and 25 the English totals read "12 soldiers · 30 kills · 25
    /// deaths". Keep the same placeholder numbers in both languages, because a formatting call
    /// fills them by index and a number beyond the supplied arguments makes it throw.
    /// </summary>
    public static readonly LocalizingTable.Entry[] entries =
    {
        // Intro and main menu
        new("PRESS ANY KEY", "按任意键继续", "PRESS ANY KEY"),
        new("SUBTITLE", "两军对垒，争夺据点", "Two armies, one front: take the flags"),
        new("MATCH SETTINGS", "战斗设置", "MATCH SETTINGS"),
        new("BIG BATTLES EXPLANATION", "机器人越多，战斗越激烈，对电脑的要求也越高。", "More bots make a bigger battle and ask more of the computer."),
        new("ISLAND DESCRIPTION", "海岛、海滩与丛林，可乘船登陆。", "Beaches, jungle and boats."),
        new("DUSTBOWL DESCRIPTION", "沙漠中的小镇与山谷，适合车辆。", "A desert town and its valleys; good for cars."),
        new("COMMAND ROOM HINT", "W 地图 · S 房间 · D 补给桌 · 移动鼠标环顾", "W map · S room · D supply table · move the mouse to look"),

        // Options pages
        new("GAME", "游戏", "GAME"),
        new("CONTROLS", "操控", "CONTROLS"),
        new("KEYS", "按键", "KEYS"),
        new("DISPLAY", "画面", "DISPLAY"),
        new("EASY EXPLANATION", "敌人反应较慢，瞄准较差。", "Bots react slowly and aim poorly."),
        new("NORMAL EXPLANATION", "敌人反应与瞄准正常。", "Bots react and aim as trained soldiers."),
        new("HARD EXPLANATION", "与普通相同的敌人；留给以后的挑战。", "The same bots as normal, for now."),
        new("PRESET 1 EXPLANATION", "拖动视角控制偏航和俯仰。", "The look drag steers yaw and pitch."),
        new("PRESET 2 EXPLANATION", "预设二：常用的直升机操控。", "The usual helicopter controls."),
        new("CUSTOM EXPLANATION", "使用下面的灵敏度和反转设置。", "Uses the sensitivity and inversions below."),
        new("GAMEPAD", "手柄", "GAMEPAD"),
        new("USE GAMEPAD", "使用手柄", "USE GAMEPAD"),
        new("GAMEPAD LOOK SPEED", "手柄视角速度", "GAMEPAD LOOK SPEED"),
        new("NO GAMEPAD FOUND", "未找到手柄", "no gamepad found"),
        new("GAMEPAD SCHEME", "左摇杆移动，右摇杆视角，右扳机开火，左扳机瞄准；A 跳跃，B 蹲下，X 换弹，Y 上下载具，肩键换武器，开始键暂停。",
            "Left stick moves, right stick looks, right trigger fires, left trigger aims; A jumps, B crouches, X reloads, Y uses, the shoulder buttons change weapon, Start pauses."),
        new("WINDOW MODE", "窗口模式", "WINDOW MODE"),
        new("WINDOWED", "窗口", "WINDOWED"),
        new("BORDERLESS", "无边框全屏", "BORDERLESS"),
        new("FULL SCREEN", "全屏", "FULL SCREEN"),
        new("RESOLUTION", "分辨率", "RESOLUTION"),
        new("FRAME CAP", "帧率上限", "FRAME CAP"),
        new("UNCAPPED", "不限", "UNCAPPED"),
        new("VERTICAL SYNC", "垂直同步", "VERTICAL SYNC"),
        new("GRAPHICS QUALITY", "画质", "GRAPHICS QUALITY"),
        new("FASTEST", "最快", "FASTEST"),
        new("FAST", "快", "FAST"),
        new("SIMPLE", "简单", "SIMPLE"),
        new("GOOD", "好", "GOOD"),
        new("BEAUTIFUL", "精美", "BEAUTIFUL"),
        new("FANTASTIC", "极致", "FANTASTIC"),

        // Kill feed and scoreboard
        new("KILLED BY", "击杀你的是", "KILLED BY"),
        new("VEHICLE", "载具", "vehicle"),
        new("YOU", "你", "YOU"),
        new(Skirmish.Game.Ui.ScoreboardUi.TOTALS, "{0} 人 · 击杀 {1} · 阵亡 {2}", "{0} soldiers · {1} kills · {2} deaths"),
        new("KILLS", "击杀", "KILLS"),
        new("DEATHS", "阵亡", "DEATHS"),

        // Key bindings
        new("KEYS HINT", "点击按键后按下新键；Esc 取消。", "Click a key, then press the new one; Esc cancels."),
        new("PRESS A KEY", "请按下新键（Esc 取消）", "Press a key (Esc cancels)"),
        new(Skirmish.Game.Ui.KeyBindingsUi.KEY_MOVED, "{0} 改为 {1}", "{0} moved to {1}"),
        new("MOUSE LEFT", "鼠标左键", "MOUSE LEFT"),
        new("MOUSE RIGHT", "鼠标右键", "MOUSE RIGHT"),
        new("MOUSE MIDDLE", "鼠标中键", "MOUSE MIDDLE"),
        new("MOVE FORWARD", "前进", "MOVE FORWARD"),
        new("MOVE BACK", "后退", "MOVE BACK"),
        new("MOVE LEFT", "左移", "MOVE LEFT"),
        new("MOVE RIGHT", "右移", "MOVE RIGHT"),
        new("LEAN LEFT", "左侧身", "LEAN LEFT"),
        new("LEAN RIGHT", "右侧身", "LEAN RIGHT"),
        new("WEAPON SLOT 1", "武器栏 1", "WEAPON SLOT 1"),
        new("WEAPON SLOT 2", "武器栏 2", "WEAPON SLOT 2"),
        new("WEAPON SLOT 3", "武器栏 3", "WEAPON SLOT 3"),
        new("WEAPON SLOT 4", "武器栏 4", "WEAPON SLOT 4"),
        new("WEAPON SLOT 5", "武器栏 5", "WEAPON SLOT 5"),
        new("SCOREBOARD", "计分板", "SCOREBOARD"),
        new("LEAVE THE MATCH", "离开战斗", "LEAVE THE MATCH"),
        new("SCORE BAR", "比分条", "SCORE BAR"),
        new("HIDE THE HUD", "隐藏界面", "HIDE THE HUD"),
        new("RESTART THE LEVEL", "重新开始", "RESTART THE LEVEL"),
    };
}
