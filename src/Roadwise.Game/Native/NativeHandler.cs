using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Platform;
using Roadwise.Game.WebConfig;

namespace Roadwise.Game.Native;

/// <summary>
/// The game's one gateway to its native plug-in. Its main job is the ad break: a screen that is
/// about to go on asks for a break, the web configuration and the interval between ads decide
/// whether and by which network an interstitial shows, and when it is over, or is not shown, the
/// waiting screen's object "game" gets the break's named callback. Every path through a break
/// ends in exactly one callback, unless the plug-in never answers. The component's object,
/// "NativeHandler", receives the plug-in's answers about interstitials; it lives for the whole
/// process, and a later copy removes itself.
/// </summary>
public sealed class NativeHandler : Behaviour
{
    public enum Break
    {
        MENU = 0,
        GAME_ENTER = 1,
        GAME = 2,
        GAME_EXIT = 3,
        MENU_EXIT = 4,
    }

    /// <summary>Separator of the package-id lists the plug-in passes to the game.</summary>
    public const char SEPARATOR_PACKAGE = NativeBridge.SEPARATOR_PACKAGE;

    /// <summary>A break shows an ad only when strictly more than this many seconds (UTC wall clock) passed since the last one that did.</summary>
    public const double AD_INTERVAL_SECONDS = 40.0;

    /// <summary>The break most recently asked for; names the callback <see cref="SendCallback"/> sends.</summary>
    public static Break currentBreak = Break.MENU;

    /// <summary>When the last break passed the interval rule; the smallest date at start, so the first break always passes.</summary>
    public static DateTime lastAdTime = DateTime.MinValue;

    public static NativeHandler? instance { get; private set; }

    private static INativePlugin? plugin;
    private static World? pluginWorld;
    private static string? pluginMissing;

    protected override void Awake()
    {
        var kept = instance;
        if (!ProcessWide.Keep(ref kept, this))
        {
            return;
        }
        instance = kept;
        // The plug-in starts loading its videos when the game starts, not at the first request.
        TryPlugin(World, out _);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    public static void OnMenuBreak() => ShowBreak(Break.MENU);

    public static void OnGameEnter() => ShowBreak(Break.GAME_ENTER);

    public static void OnGameBreak() => ShowBreak(Break.GAME);

    public static void OnGameExit() => ShowBreak(Break.GAME_EXIT);

    public static void OnMenuExit() => ShowBreak(Break.MENU_EXIT);

    public static void ShowAdmobFirst() => CallForBreak("showAdmobFirst");

    public static void ShowFacebookFirst() => CallForBreak("showFacebookFirst");

    /// <summary>Asks the plug-in for a rewarded video; its answers go to the rewarded-ad object. A failure only logs.</summary>
    public static void ShowRewardedAd()
    {
        try
        {
            Plugin().Call("showRewardedAd");
        }
        catch (Exception ex)
        {
            Log.e("ShowRewardedAd error: " + ex.Message);
        }
    }

    /// <summary>The system's share for the game. Like an ad call, a failure sends the current break's callback.</summary>
    public static void ShareThisGame() => CallForBreak("shareThisGame");

    /// <summary>Opens an address with the platform's opener (http, https and mailto only).</summary>
    public static void ToURL(string url) => World.Current?.Device.OpenUrl(url);

    /// <summary>Delivers the current break's callback by name to the active object "game", if there is one.</summary>
    public static void SendCallback()
    {
        var name = currentBreak switch
        {
            Break.MENU => "OnMenuBreakCallback",
            Break.GAME_ENTER => "OnGameEnterCallback",
            Break.GAME => "OnGameBreakCallback",
            Break.GAME_EXIT => "OnGameExitCallback",
            Break.MENU_EXIT => "OnMenuExitCallback",
            _ => null,
        };
        var game = name is null ? null : World.Current?.Find("game");
        if (game is null)
        {
            return;
        }
        Log.i("sending callback: " + name);
        game.SendMessage(name!);
    }

    /// <summary>The plug-in's answer: the interstitial it showed has been closed.</summary>
    public void OnInterstitialClosed() => SendCallback();

    /// <summary>The plug-in's answer: it had no interstitial to show.</summary>
    public void OnAdsNotReady() => SendCallback();

    /// <summary>Back to the state at process start.</summary>
    internal static void Reset()
    {
        currentBreak = Break.MENU;
        lastAdTime = DateTime.MinValue;
        instance = null;
        plugin = null;
        pluginWorld = null;
        pluginMissing = null;
    }

    private static void ShowBreak(Break kind)
    {
        currentBreak = kind;
        var config = WebConfigurator.Configuration();
        ShowAd(kind switch
        {
            Break.MENU => config.menuBreak,
            Break.GAME_ENTER => config.gameEnterBreak,
            Break.GAME => config.gameBreak,
            Break.GAME_EXIT => config.gameExitBreak,
            _ => config.menuExitBreak,
        });
    }

    private static void ShowAd(int webconfigBreak)
    {
        // The interval is asked first: a disabled break that passes it still restarts it.
        if (!IsTimeOK())
        {
            SendCallback();
            return;
        }
        switch (webconfigBreak)
        {
            case WebConfiguration.AD_ADMOB:
                ShowAdmobFirst();
                break;
            case WebConfiguration.AD_FACEBOOK:
                ShowFacebookFirst();
                break;
            case WebConfiguration.AD_QUENLIX:
                ShowQuenlixOnly();
                break;
            default:
                SendCallback();
                break;
        }
    }

    private static void ShowQuenlixOnly()
    {
        var house = World.Current?.FindObjectOfType<InterstitialAdController>();
        if (house is null || !house.IsReady())
        {
            SendCallback();
            return;
        }
        // The house interstitial ends the break itself, when it is closed or clicked.
        house.Show(SendCallback);
    }

    private static bool IsTimeOK()
    {
        var now = World.Current?.Device.UtcNow ?? DateTime.UtcNow;
        var previous = lastAdTime;
        var ok = (now - previous).TotalSeconds > AD_INTERVAL_SECONDS;
        if (ok)
        {
            lastAdTime = now;
        }
        Log.i("showAd=" + ok + "; current time: " + now + ", last ad shown at: " + previous);
        return ok;
    }

    /// <summary>A plug-in call that a waiting screen depends on: whatever fails, the break still ends.</summary>
    private static void CallForBreak(string method)
    {
        try
        {
            Plugin().Call(method);
        }
        catch (Exception ex)
        {
            Log.w(method + " failed, the break goes on without an ad: " + ex.Message);
            SendCallback();
        }
    }

    private static INativePlugin Plugin()
    {
        var world = World.Current ?? throw new InvalidOperationException("no running world");
        if (!TryPlugin(world, out var problem))
        {
            throw new TypeLoadException(problem);
        }
        return plugin!;
    }

    /// <summary>The plug-in of this world, loaded once by its configured class name; a missing one is reported once.</summary>
    private static bool TryPlugin(World world, out string problem)
    {
        if (pluginWorld != world)
        {
            pluginWorld = world;
            plugin = null;
            pluginMissing = null;
            try
            {
                plugin = NativeBridge.Load(AppSettings.NATIVE_PLUGIN_CLASS, new NativePluginHost(world,
                    () => InterstitialAd.Creative("interstitialAd"),
                    () => AdsUtils.CreateStoreUrl(AppSettings.GetThisAppStoreUrl(), "share")!));
            }
            catch (Exception ex) when (ex is TypeLoadException or System.Reflection.TargetInvocationException)
            {
                pluginMissing = (ex.InnerException ?? ex).Message;
                Log.e("no native plug-in: " + pluginMissing);
            }
        }
        problem = pluginMissing ?? "";
        return plugin is not null;
    }
}
