using Gloam.Engine;

namespace Gloam.Story;

/// <summary>
/// Types the text its label was given in the level data onto the screen, one character per step,
/// with an optional click whose volume wavers a little on every character.
/// </summary>
public sealed class TextTyper : GameBehaviour
{
    public float typeSpeed = 0.1f;
    public float startDelay = 0.5f;
    public float volumeVariation = 0.1f;
    public bool startOnStart;
    public SoundEmitter? mainAudioSource;
    [RuntimeOnly] public bool typing;
    [RuntimeOnly] public int counter;
    [RuntimeOnly] public string textToType = "";
    [RuntimeOnly] public TextLabel textComponent = null!;

    protected internal override void OnCreated()
    {
        textComponent = Object.GetComponent<TextLabel>()!;
        if (mainAudioSource == null) Log.Info("No AudioSource has been set. Set one if you wish you use audio features.");
        counter = 0;
        textToType = textComponent.text;
        textComponent.text = "";
    }

    protected internal override void OnFirstFrame()
    {
        if (startOnStart) StartTyping();
    }

    // A typer switched on in the middle of play has its table of prefixes made while the level loads.
    protected internal override void OnLoadedInactive()
    {
        if (Object.GetComponent<TextLabel>() is { } label) MakePrefixes(label.text);
    }

    public void StartTyping()
    {
        if (typing)
        {
            Log.Warning(Object.Name + " : Is already typing!");
            return;
        }
        RepeatStep(nameof(Type), startDelay, typeSpeed);
    }

    public void StopTyping()
    {
        counter = 0;
        typing = false;
        CancelRepeats(nameof(Type));
    }

    public void UpdateText(string newText)
    {
        StopTyping();
        textComponent.text = "";
        textToType = newText;
        StartTyping();
    }

    public void QuickSkip()
    {
        if (!typing) return;
        StopTyping();
        textComponent.text = textToType;
    }

    public bool IsTyping() => typing;

    void Type()
    {
        // Nothing left to read (an empty text, or a start after the text was typed to its end):
        // typing is over at once rather than reading past the end.
        if (counter >= textToType.Length)
        {
            typing = false;
            CancelRepeats(nameof(Type));
            return;
        }
        typing = true;
        textComponent.text = Appended(textComponent.text, counter);
        counter++;
        if (mainAudioSource != null)
        {
            mainAudioSource.Play();
            RandomiseVolume();
        }
        if (counter >= textToType.Length)
        {
            typing = false;
            CancelRepeats(nameof(Type));
        }
    }

    // The label's text after each character, made once per text: typing then hands the label a string it already
    // has instead of building one per character.
    string[] prefixes = [""];
    string prefixesOf = "";

    void MakePrefixes(string text)
    {
        if (ReferenceEquals(prefixesOf, text)) return;
        prefixes = new string[text.Length + 1];
        for (int i = 0; i < prefixes.Length; i++) prefixes[i] = text[..i];
        prefixesOf = text;
    }

    /// <summary>What the label shows with the character at <paramref name="index"/> appended.</summary>
    string Appended(string shown, int index)
    {
        MakePrefixes(textToType);
        // Anything else may have written to the label meanwhile; then the character goes after what it shows.
        return ReferenceEquals(shown, prefixes[index]) ? prefixes[index + 1] : shown + textToType[index];
    }

    void RandomiseVolume() => mainAudioSource!.volume = Random.Range(1f - volumeVariation, 1f + volumeVariation);
}
