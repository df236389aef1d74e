/*
 * Holds the game's display texts as an array of key, Chinese and English strings, and turns that
 * array into an XML document on request. The array is built once, when the class is first
 * initialised, from the entries written here followed by those of MenuTexts. Install hands the XML
 * builder to Resources under the name that Localizor defines, then sets the start language.
 * Nothing here checks the entries, so unique keys and matching placeholders in both languages are
 * up to whoever edits the lists.
 */
using System.Security;
using System.Text;
using Skirmish.Game.Localisation;

namespace Skirmish.Content;

/// <summary>
/// The "Localizing" text table: every text the game shows, in Chinese and English. Screens put a key on a
/// label (<see cref="LocalizeText"/>) or look it up (<see cref="Localizor.GetLoc"/>); the keys are the
/// English texts in capitals so that a label without a translation still reads sensibly.
/// Inside a text, backslash-n is a line break.
/// </summary>
public static class LocalizingTable
{
    /// <summary>
    /// One row of the table. The three parts are all strings and are filled by position, so
    /// swapping cn and en compiles and shows the wrong language. The key is matched as an
    /// identifier and need not equal the English text: MAP SELECTION shows CHOOSE A MAP. Where a
    /// text has numbered placeholders such as {0}, both languages need the same numbers, though
    /// they may stand in a different order.
    /// </summary>
    public readonly record struct Entry(string key, string cn, string en);

    /// <summary>Every entry, grouped by the screen that shows it.</summary>
    public static readonly Entry[] entries = new Entry[]
    {
        // Score bar and victory screen
        new("BLUE TEAM IS", "蓝队", "BLUE TEAM IS"),
        new("RED TEAM IS", "红队", "RED TEAM IS"),
        new("VICTORIOUS", "获得胜利！", "VICTORIOUS!"),
        new("BLUE", "蓝队", "BLUE"),
        new("RED", "红队", "RED"),
        new("FLAGS", "旗帜", "FLAGS"),
        new("SCORE", "得分", "SCORE"),
        new("RETURNING TO THE MENU", "即将返回主菜单", "Returning to the menu"),

        // In-game HUD and touch controls
        new("HEALTH", "生命", "HEALTH"),
        new("AMMO", "弹药", "AMMO"),
        new("FIRE", "开火", "FIRE"),
        new("AIM", "瞄准", "AIM"),
        new("RELOAD", "换弹", "RELOAD"),
        new("SPRINT", "冲刺", "SPRINT"),
        new("CROUCH", "蹲下", "CROUCH"),
        new("JUMP", "跳跃", "JUMP"),
        new("USE", "上下载具", "USE"),
        new("MAP", "地图", "MAP"),
        new("MENU", "菜单", "MENU"),
        new("SEAT", "座位", "SEAT"),
        new("+ HEALTH", "+ 生命", "+ HEALTH"),
        new("+ AMMO", "+ 弹药", "+ AMMO"),
        new("CAPTURING", "占领中", "CAPTURING"),
        new("YOU DIED", "你阵亡了", "YOU DIED"),
        new("ROTOR", "旋翼", "ROTOR"),
        new("HEIGHT", "高度", "HEIGHT"),
        new("SPEED", "速度", "SPEED"),
        new("ROTOR SPINNING UP", "旋翼加速中", "ROTOR SPINNING UP"),

        // Loadout screen and spawn selection
        new("LOADOUT", "装备", "LOADOUT"),
        new("PRIMARY", "主武器", "PRIMARY"),
        new("SECONDARY", "副武器", "SECONDARY"),
        new("GEAR", "装备", "GEAR"),
        new("DEPLOY", "部署", "DEPLOY"),
        new("Nothing", "无", "Nothing"),
        new("< Select >", "< 选择 >", "< Select >"),
        new("CHOOSE A SPAWN POINT", "选择出生点", "CHOOSE A SPAWN POINT"),
        new("SPAWN POINT LOST", "出生点已失守，已改选最近的出生点", "SPAWN POINT LOST: the nearest one is chosen"),
        new("DEPLOYING IN {0} S", "{0} 秒后部署", "DEPLOYING IN {0} S"),
        new("{0} TAKES TWO GEAR PLACES, REMOVED: {1}", "{0} 占用两个装备位，已移除：{1}", "{0} TAKES TWO GEAR PLACES, REMOVED: {1}"),

        // Main menu
        new("PLAY", "开始游戏", "PLAY"),
        new("START", "开始", "START"),
        new("OPTIONS", "设置", "OPTIONS"),
        new("BACK", "返回", "BACK"),
        new("ISLAND", "海岛", "ISLAND"),
        new("DUSTBOWL", "沙漠", "DUSTBOWL"),
        new("MAP SELECTION", "选择地图", "CHOOSE A MAP"),
        new("ASSAULT MODE", "进攻模式", "ASSAULT MODE"),
        new("ASSAULT MODE EXPLANATION", "所有中立据点开局归红队，\\n蓝队必须发起进攻。", "Every neutral point starts red:\\nblue has to attack."),
        new("REVERSE MODE", "反转模式", "REVERSE MODE"),
        new("REVERSE MODE EXPLANATION", "两队交换起始据点。", "The teams swap their starting points."),
        new("NIGHT MODE", "夜战模式", "NIGHT MODE"),
        new("NO VEHICLES", "禁用载具", "NO VEHICLES"),
        new("VICTORY SCORE", "胜利分数", "VICTORY SCORE"),
        new("VICTORY SCORE EXPLANATION", "领先对方这么多分的队伍获胜。", "The team that leads by this many points wins."),
        new("NUMBER OF BOTS", "机器人数量", "NUMBER OF BOTS"),
        new("BOT BALANCE", "兵力分配", "BOT BALANCE"),
        new("RESPAWN TIME", "复活时间", "RESPAWN TIME"),
        new("SECONDS", "秒", "SECONDS"),
        new("COMMAND ROOM", "指挥室", "COMMAND ROOM"),
        new("TAP TO CONTINUE", "点击继续", "TAP TO CONTINUE"),

        // Pause menu
        new("PAUSED", "已暂停", "PAUSED"),
        new("RESUME", "继续", "RESUME"),
        new("MAIN MENU", "主菜单", "MAIN MENU"),
        new("QUIT", "退出游戏", "QUIT"),

        // Options
        new("MOUSE SENSITIVITY", "视角灵敏度", "LOOK SENSITIVITY"),
        new("SNIPER MULTIPLIER", "狙击镜灵敏度", "SCOPE SENSITIVITY"),
        new("INVERT MOUSE", "反转视角", "INVERT LOOK"),
        new("HELICOPTER CONTROLS", "直升机操控", "HELICOPTER CONTROLS"),
        new("PRESET 1", "预设一", "PRESET 1"),
        new("PRESET 2", "预设二", "PRESET 2"),
        new("CUSTOM", "自定义", "CUSTOM"),
        new("HELICOPTER SENSITIVITY", "直升机灵敏度", "HELICOPTER SENSITIVITY"),
        new("INVERT PITCH", "反转俯仰", "INVERT PITCH"),
        new("INVERT YAW", "反转偏航", "INVERT YAW"),
        new("INVERT ROLL", "反转横滚", "INVERT ROLL"),
        new("INVERT THROTTLE", "反转油门", "INVERT THROTTLE"),
        new("HIT MARKERS", "命中提示", "HIT MARKERS"),
        new("AUTO RELOAD", "自动换弹", "AUTO RELOAD"),
        new("TOGGLE AIM", "点击瞄准", "TOGGLE AIM"),
        new("TOGGLE CROUCH", "点击蹲下", "TOGGLE CROUCH"),
        new("DIFFICULTY", "难度", "DIFFICULTY"),
        new("EASY", "简单", "EASY"),
        new("NORMAL", "普通", "NORMAL"),
        new("HARD", "困难", "HARD"),
        new("VEGETATION DENSITY", "植被密度", "VEGETATION DENSITY"),
        new("VEGETATION DISTANCE", "植被距离", "VEGETATION DISTANCE"),
        new("MASTER VOLUME", "总音量", "MASTER VOLUME"),
        new("FIELD OF VIEW", "视野", "FIELD OF VIEW"),
        new("LANGUAGE", "语言", "LANGUAGE"),
        new("CHINESE", "中文", "中文"),
        new("ENGLISH", "English", "English"),
        new("SAVE", "保存", "SAVE"),
        new("CANCEL", "取消", "CANCEL"),

        // Services and pop-ups
        new("CUSTOMER SERVICE", "客服", "CUSTOMER SERVICE"),
        new("CUSTOMER SERVICE EMAIL", "客服邮箱：", "Customer service: "),
        new("MORE GAMES", "更多游戏", "MORE GAMES"),
        new("PRIVACY POLICY", "隐私政策", "PRIVACY POLICY"),
        new("DELETE DATA", "清除数据", "DELETE DATA"),
        new("DELETE DATA QUESTION", "确定要清除所有游戏数据吗？\\n此操作无法撤销。", "Delete all game data?\\nThis cannot be undone."),
        new("YES", "是", "YES"),
        new("NO", "否", "NO"),
        new("OK", "确定", "OK"),
    }.Concat(MenuTexts.entries).ToArray();

    /// <summary>The table as the XML document the game reads.</summary>
    public static string Xml()
    {
        // Each call builds the whole document anew from the entries; nothing is cached here.
        var sb = new StringBuilder();
        // The \n here is a real line break between elements, unlike the doubled backslash in the
        // entries, which stays as two characters, backslash and n, and passes through this method
        // unchanged. The declaration names utf-8, so whoever turns this string into bytes has to
        // use that encoding for the Chinese texts to survive.
        sb.Append("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<Localizing>\n");
        // Rows come out in array order, this class's entries before those of MenuTexts. A key
        // present in both lists would be written twice, since no step merges or rejects
        // duplicates.
        foreach (var e in entries)
        {
            // Escaping keeps the document well formed when a text holds characters that XML
            // reserves. The key "< Select >" has its angle brackets written as the entities lt and
            // gt, and an XML parser turns them back, so the key still matches when looked up.
            // Unescaped, the first bracket would be read as the start of a tag and parsing would
            // fail.
            sb.Append("  <Data><UniqueID>").Append(SecurityElement.Escape(e.key)).Append("</UniqueID>");
            // The element names UniqueID, CN and EN form the contract with the reader of the
            // table, so renaming one here means changing that reader too.
            sb.Append("<CN>").Append(SecurityElement.Escape(e.cn)).Append("</CN>");
            sb.Append("<EN>").Append(SecurityElement.Escape(e.en)).Append("</EN></Data>\n");
        }
        // Closes the root element opened before the loop; with no entries the result would still
        // be a valid, empty table.
        sb.Append("</Localizing>\n");
        return sb.ToString();
    }

    /// <summary>Registers the table and applies a language asked for at start (null keeps the default, Chinese).</summary>
    public static void Install(string? language)
    {
        // Passes the method itself rather than its result, so the XML is built when the registered
        // delegate is invoked and not by this line. Registration comes before the language is set,
        // so the table is already known to Resources if that step leads to a lookup.
        Resources.RegisterText(Localizor.TABLE_NAME, Xml);
        // The requested name goes through ParseLanguage first, and a null from the caller is
        // passed on as it is, so the fallback is decided in LanguageSelector and not here.
        LanguageSelector.SetStartLanguage(LanguageSelector.ParseLanguage(language));
    }
}
