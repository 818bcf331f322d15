using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Velmoran.Desktop.Services;
using Velmoran.Platform.Core;
using Velmoran.Platform.Services;

namespace Velmoran.Desktop.Tests.Services;

/// <summary>
/// The desktop services without a window: an engine with an empty scene and a data folder of
/// its own (its services file written first when the test gives one), stepped the way the host
/// steps it, with the devices' state put into the input before every frame.
/// </summary>
internal sealed class ServicesFixture : IDisposable
{
    public const float Frame = 1f / 60f;
    public const int Width = 1280, Height = 720;

    private readonly string folder = Directory.CreateTempSubdirectory("velmoran-services-").FullName;
    public readonly HashSet<Keys> keys = new();
    public Vector2? mouse;
    public bool mouseDown;

    public ServicesFixture(string? servicesFile = null)
    {
        if (servicesFile != null) File.WriteAllText(Path.Combine(folder, ServiceSettings.FileName), servicesFile);
        Engine = new Engine(folder);
        Engine.Log.WriteToConsole = false;
        Engine.Screen.Set(Width, Height, false);
        Services = new DesktopServices(Engine);
        Engine.CreateScene("test");
    }

    public Engine Engine { get; }
    public DesktopServices Services { get; }
    public string Folder => folder;

    /// <summary>One frame as the host runs it: devices into the input, the services, the engine.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            var input = Engine.Input;
            input.ReleaseAll();
            foreach (var k in keys) input.SetKey(k, true);
            if (mouse is { } at) input.SetPointer(0, at, mouseDown);
            Services.Update(Frame);
            Engine.Step(Frame);
        }
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame - 1e-3f));

    /// <summary>A key pressed for a frame and let go on the next.</summary>
    public void Tap(Keys key)
    {
        keys.Add(key);
        Step();
        keys.Remove(key);
        Step();
    }

    /// <summary>The mouse pressed and let go on the middle of a rectangle.</summary>
    public void Click(Platform.UI.UIRect rect)
    {
        mouse = rect.center;
        mouseDown = true;
        Step();
        mouseDown = false;
        Step();
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Writes down every notification with the frame it came on.</summary>
internal sealed class HeardAdverts(Engine engine) : IAdvertListener
{
    public readonly List<string> heard = new();

    private long frame => engine.Scene.Time.frameCount + 1;

    public void OnAdvertReady(string placementId) => heard.Add($"ready {placementId} @{frame}");
    public void OnAdvertStarted(string placementId) => heard.Add($"started {placementId} @{frame}");
    public void OnAdvertFinished(string placementId, ShowResult result) => heard.Add($"finished {result} @{frame}");
    public void OnAdvertError(string message) => heard.Add($"error {message} @{frame}");

    public IEnumerable<string> Kinds => heard.Select(h => h[..h.IndexOf(" @", StringComparison.Ordinal)]);
}
