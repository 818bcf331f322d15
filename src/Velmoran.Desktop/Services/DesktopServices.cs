using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Velmoran.Desktop.Rendering;
using Velmoran.Game.Monetisation;
using Velmoran.Platform.Core;
using Velmoran.Platform.Services;

namespace Velmoran.Desktop.Services;

/// <summary>
/// The services a desktop build has no provider for, played in the window by services of our
/// own: the advert and the store. The host calls <see cref="Update"/> each frame before the
/// engine steps (a service's screen takes that frame's input, hiding it from the game) and
/// <see cref="Draw"/> after the interface. The first start writes the services settings file
/// with its defaults, so a developer finds it in the data folder.
/// </summary>
internal sealed class DesktopServices
{
    private readonly Engine engine;
    private readonly ModalInput input = new();
    private OverlayRenderer? renderer;
    private bool screenWasUp;
    private bool buyFocused = true;

    public DesktopServices(Engine engine)
    {
        this.engine = engine;
        Adverts = new DesktopAdverts(engine);
        Store = new DesktopStore(engine);
        engine.Adverts = Adverts;
        engine.Purchasing = Store;
        var settings = engine.ServiceSettings;
        bool written = engine.SaveFolder.Exists(ServiceSettings.FileName);
        // The game's one product is listed unless the file lists it otherwise.
        settings.products.TryAdd(UIIAP.kProductIDConsumable, new StoreListing { title = "400 coins", price = "0.99" });
        if (!written) settings.Save();
    }

    public DesktopAdverts Adverts { get; }
    public DesktopStore Store { get; }

    /// <summary>A service's screen covers the game.</summary>
    public bool screenUp => Adverts.playing != null || Store.confirming != null;

    public void LoadContent(SpriteBatch batch, TextureCache textures, TextRenderer text) =>
        renderer = new OverlayRenderer(batch, textures, text, engine.Assets);

    /// <summary>One frame of real time: the screen on top answers its input, the advert plays.</summary>
    public void Update(float realTime)
    {
        bool up = screenUp;
        bool skip = false;
        if (up)
        {
            var keys = engine.Input;
            if (!screenWasUp)
            {
                input.Begin(keys);
                buyFocused = true;
            }
            input.Read(keys);
            int width = engine.Screen.width, height = engine.Screen.height;
            if (Adverts.playing != null)
                skip = input.Clicked(CardLayout.For(width, height).skip) ||
                       input.Released(Keys.Enter) || input.Released(Keys.Space) || input.Released(Keys.Escape);
            else Confirm(ConfirmLayout.For(width, height));
            ModalInput.Hide(keys);
        }
        screenWasUp = up;
        Adverts.Update(realTime, skip);
    }

    private void Confirm(ConfirmLayout layout)
    {
        if (input.pointerMoved && input.Hovers(layout.buy)) buyFocused = true;
        else if (input.pointerMoved && input.Hovers(layout.cancel)) buyFocused = false;
        if (input.Released(Keys.Left) || input.Released(Keys.Right) || input.Released(Keys.Tab) ||
            input.Released(Keys.Up) || input.Released(Keys.Down))
            buyFocused = !buyFocused;
        if (input.Clicked(layout.buy)) Store.Answer(buy: true);
        else if (input.Clicked(layout.cancel) || input.Released(Keys.Escape)) Store.Answer(buy: false);
        else if (input.Released(Keys.Enter) || input.Released(Keys.Space)) Store.Answer(buyFocused);
    }

    public void Draw(int width, int height)
    {
        if (renderer == null) return;
        if (Adverts.playing != null) renderer.DrawAdvert(Adverts.playing, width, height);
        else if (Store.confirming != null) renderer.DrawConfirmation(Store.confirming, buyFocused, width, height);
    }
}
