using Engine;
using Vandrik;
using Vandrik.Foundation;
using Vandrik.UI;

namespace Game.Tests;

/// <summary>
/// A headless host at 1920x1080 on a temporary data folder, with the test windows registered and the
/// window manager created (one frame run, so its toasts are built).
/// </summary>
internal sealed class WindowHost : IDisposable
{
    private readonly int _oldW = Screen.width, _oldH = Screen.height;

    public WindowHost()
    {
        Screen.width = 1920;
        Screen.height = 1080;
        DataDir = Path.Combine(Path.GetTempPath(), "vandrik-ui-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new RuntimeOptions { DataDir = DataDir, Seed = 1 });
        Log.ConsoleEnabled = false;
        Log.Capture = true;
        TestWindow.Events.Clear();
        WindowBuilders.Register<PopupA>(WindowKind.Popup);
        WindowBuilders.Register<PopupB>(WindowKind.Popup);
        WindowBuilders.Register<PopupC>(WindowKind.Popup);
        WindowBuilders.Register<PopupN>(WindowKind.Popup).keepHistory = false;
        WindowBuilders.Register<PopupObj>(WindowKind.Popup).useCanvasControll = false;
        WindowBuilders.Register<PopupFade>(WindowKind.Popup).appearWithFadeAnim = true;
        WindowBuilders.Register<ViewV>(WindowKind.View);
        WindowBuilders.Register<ViewW>(WindowKind.View);
        Manager = UIManager.Instance!;
        Host.Step();
    }

    public string DataDir { get; }
    public HeadlessHost Host { get; }
    public UIManager Manager { get; }

    public void Step(double dt = HeadlessHost.DefaultStep) => Host.Step(dt);
    public void RunSeconds(double s) => Host.RunSeconds(s);

    /// <summary>
    /// Runs a script of window calls: A B C N (show popup), V W (show view), -X (close popup X),
    /// - (close the top popup), * (close the popups of the history), ** (close every popup), &lt; (go back).
    /// </summary>
    public void Run(string script)
    {
        foreach (var op in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (op)
            {
                case "-": GameService.ClosePopup(); break;
                case "*": GameService.CloseAllPopup(true); break;
                case "**": GameService.CloseAllPopup(false); break;
                case "<": Manager.GoBack(); break;
                case "-A": GameService.ClosePopup<PopupA>(); break;
                case "-B": GameService.ClosePopup<PopupB>(); break;
                case "-C": GameService.ClosePopup<PopupC>(); break;
                case "-N": GameService.ClosePopup<PopupN>(); break;
                default: Show(op); break;
            }
        }
    }

    public Window? Show(string name, Action? onComplete = null) => name switch
    {
        "A" => GameService.ShowPopup<PopupA>(onComplete),
        "B" => GameService.ShowPopup<PopupB>(onComplete),
        "C" => GameService.ShowPopup<PopupC>(onComplete),
        "N" => GameService.ShowPopup<PopupN>(onComplete),
        "V" => GameService.ShowView<ViewV>(onComplete),
        "W" => GameService.ShowView<ViewW>(onComplete),
        _ => throw new ArgumentException("unknown window " + name),
    };

    public Window? Get(string name) => name switch
    {
        "A" => Manager.GetWindow<PopupA>(),
        "B" => Manager.GetWindow<PopupB>(),
        "C" => Manager.GetWindow<PopupC>(),
        "N" => Manager.GetWindow<PopupN>(),
        "V" => Manager.GetWindow<ViewV>(),
        "W" => Manager.GetWindow<ViewW>(),
        _ => null,
    };

    public static string Names(IEnumerable<Window> windows) => string.Join(" ", windows.Select(TestWindow.ShortName));

    /// <summary>The built test windows that are showing, in name order.</summary>
    public string Showing() =>
        string.Join(" ", new[] { "A", "B", "C", "N", "V", "W" }.Where(n => Get(n) is { IsShowing: true }));

    public void Dispose()
    {
        Host.Dispose();
        Screen.width = _oldW;
        Screen.height = _oldH;
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}

/// <summary>A test window that records its reveals; its template is a backdrop and a button named after it.</summary>
public abstract class TestWindow : Window
{
    public static readonly List<string> Events = new();

    public static string ShortName(Window w) => w.GetType().Name[^1..];

    protected override void BuildTemplate()
    {
        WindowLayout.Backdrop(transform, new Color(0, 0, 0, 0.3f));
        WindowLayout.Button(transform, "OnClick_" + GetType().Name, GetType().Name);
    }

    public override void OnReveal(Action? onComplete, object? param)
    {
        Events.Add("reveal " + ShortName(this));
        base.OnReveal(onComplete, param);
    }
}

public sealed class PopupA : TestWindow { }
public sealed class PopupB : TestWindow { }
public sealed class PopupC : TestWindow { }
public sealed class PopupN : TestWindow { }
public sealed class PopupObj : TestWindow { }
public sealed class PopupFade : TestWindow { }
public sealed class ViewV : TestWindow { }
public sealed class ViewW : TestWindow { }
/// <summary>Never registered.</summary>
public sealed class PopupMissing : TestWindow { }
