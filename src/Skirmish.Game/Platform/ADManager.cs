using System.Collections;

namespace Skirmish.Game.Platform;

/// <summary>
/// The game's end of the platform bridge, one object ("ADManager") for the whole run: asks the platform
/// for advertisements at the fixed places, asks again every 45 s of real time (paused or not) from its
/// first frame, and hands the platform's answers to the objects they are for.
/// </summary>
public class ADManager : Behaviour
{
    /// <summary>The advertisement places; the numbers are what level data stores.</summary>
    public enum ADName { None = 0, MainPageAD = 2, OptionPageAD = 3, GameStartAD = 4, LoadoutPageAD = 5, AutoShowAD45 = 6 }

    public const string OBJECT_NAME = "ADManager";
    public const float AUTO_SHOW_SECONDS = 45f;

    public static ADManager? instance;
    /// <summary>The engine the instance lives in: one of an engine that is gone does not count.</summary>
    static Runtime? instanceEngine;

    /// <summary>The live instance: the one there is, else one found in the scene, else a new one.</summary>
    public static ADManager Instance
    {
        get
        {
            if (!Current) Become(FindObjectOfType<ADManager>());
            if (!Current) CreateInstance();
            return instance!;
        }
    }

    static bool Current => instance && instanceEngine == Runtime.Current;

    static void Become(ADManager? manager)
    {
        instance = manager;
        instanceEngine = manager ? Runtime.Current : null;
    }

    static void CreateInstance()
    {
        var manager = new GameObject(OBJECT_NAME).AddComponent<ADManager>();
        // Awake has run already when the object went live at once; during a template build it runs later.
        if (!Current) Become(manager);
    }

    /// <summary>Requests an advertisement at a place (the platform call of that place's name); None asks for nothing.</summary>
    public static void ShowAD(ADName adName)
    {
        if (adName == ADName.None) return;
        _ = Instance;
        Log.Write("ShowAD: " + adName);
        PlatformBridge.Call(adName.ToString());
    }

    public override void Awake()
    {
        if (!Current) Become(this);
        // The instance outlives every scene from the start, so its timer counts from there.
        if (instance == this) DontDestroyOnLoad(gameObject);
    }

    public override void Start()
    {
        // A second manager would ask twice as often.
        if (instance != this) return;
        StartCoroutine(AutoBanner45());
    }

    public override void OnDestroy()
    {
        if (instance == this) Become(null);
    }

    IEnumerator AutoBanner45()
    {
        var wait = new WaitForSecondsRealtime(AUTO_SHOW_SECONDS);
        while (true)
        {
            ShowAD(ADName.AutoShowAD45);
            yield return wait;
        }
    }

    public override void Update()
    {
        if (instance == this) PlatformBridge.DeliverMessages();
    }
}
