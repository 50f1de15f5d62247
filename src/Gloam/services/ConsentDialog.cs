using System.Numerics;
using Gloam.Engine;

namespace Gloam.Services;

/// <summary>
/// The terms-of-service and privacy-policy notice. <see cref="Show"/> builds it as a modal dialog of on-screen
/// widgets in the loaded level: a backdrop over the whole screen on a high layer (the front end hands a click to
/// the topmost widget under the pointer, so nothing beneath can be clicked), the notice text, one button per link,
/// opened through <see cref="AppControl"/>, and a close button. Closing calls the closing callback once.
/// A build with a platform consent package registers a subclass instead.
/// </summary>
public class ConsentDialog
{
    /// <summary>The dialog draws over every other widget of the game's levels.</summary>
    public const int Layer = 200;
    public const string ObjectName = "ConsentDialog";

    public ConsentDialog(GameEngine engine) => Engine = engine;

    protected GameEngine Engine { get; }

    /// <summary>The dialog shown last, open or closed; null before the first.</summary>
    public TermsOfServiceDialog? Current { get; private set; }

    public TermsOfServiceDialog CreateTermsOfServiceDialog() => new();

    /// <summary>Shows the dialog; the game does not wait for it. <paramref name="onClosed"/> runs once, when the player closes it.</summary>
    public virtual void Show(TermsOfServiceDialog dialog, Action onClosed)
    {
        Current = dialog;
        dialog.Open(Build(Engine.Scene, dialog), onClosed);
    }

    SceneObject Build(Scene scene, TermsOfServiceDialog dialog)
    {
        var root = scene.CreateObject(ObjectName);
        root.AddComponent(new ScreenImage { picture = "panel", color = Vector3.Zero, opacity = 0.8f, size = new Vector2(4000, 4000), layer = Layer });
        Image(scene, root, "Window", new Vector2(780, 430), new Vector3(0.08f, 0.07f, 0.08f));
        Text(scene, root, "Title", "Before you play", -160, 34);
        Text(scene, root, "Line1", "Our terms of service and privacy policy say what the game keeps", -95, 22);
        Text(scene, root, "Line2", "and how your data is treated. Open them here at any time.", -62, 22);
        Text(scene, root, "Line3", "Closing this notice means you accept them.", -10, 22);
        Button(scene, root, "TermsOfService", "Terms of service", new Vector2(-170, 70), () => OpenLink(dialog.TermsOfServiceLink));
        Button(scene, root, "PrivacyPolicy", "Privacy policy", new Vector2(170, 70), () => OpenLink(dialog.PrivacyPolicyLink));
        Button(scene, root, "Close", "Close", new Vector2(0, 155), dialog.Close);
        return root;
    }

    void OpenLink(string address) => Engine.Service<AppControl>().OpenUrl(address);

    static void Image(Scene scene, SceneObject root, string name, Vector2 size, Vector3 color) =>
        scene.CreateObject(name, root).AddComponent(new ScreenImage { picture = "panel", color = color, size = size, layer = Layer + 1 });

    static void Text(Scene scene, SceneObject root, string name, string text, float y, float fontSize) =>
        scene.CreateObject(name, root).AddComponent(new TextLabel
        {
            text = text,
            fontSize = fontSize,
            offset = new Vector2(0, y),
            size = new Vector2(740, fontSize + 12),
            layer = Layer + 2,
        });

    static void Button(Scene scene, SceneObject root, string name, string caption, Vector2 offset, Action onClick)
    {
        var button = new ScreenButton { caption = caption, offset = offset, size = new Vector2(300, 54), layer = Layer + 2 };
        button.onClick.Add(onClick);
        scene.CreateObject(name, root).AddComponent(button);
    }

    /// <summary>A terms-of-service dialog: its two links, set before it is shown.</summary>
    public sealed class TermsOfServiceDialog
    {
        SceneObject? root;
        Action? onClosed;

        internal TermsOfServiceDialog() { }

        public string TermsOfServiceLink { get; private set; } = "";
        public string PrivacyPolicyLink { get; private set; } = "";

        /// <summary>True from <see cref="ConsentDialog.Show"/> until the player closes it.</summary>
        public bool IsOpen { get; private set; }

        public TermsOfServiceDialog SetTermsOfServiceLink(string address)
        {
            TermsOfServiceLink = address;
            return this;
        }

        public TermsOfServiceDialog SetPrivacyPolicyLink(string address)
        {
            PrivacyPolicyLink = address;
            return this;
        }

        internal void Open(SceneObject shownAs, Action closed)
        {
            root = shownAs;
            onClosed = closed;
            IsOpen = true;
        }

        /// <summary>Closes the dialog; the closing callback runs on the first close only.</summary>
        public void Close()
        {
            if (!IsOpen) return;
            IsOpen = false;
            root?.Destroy();
            var callback = onClosed;
            onClosed = null;
            callback?.Invoke();
        }
    }
}
