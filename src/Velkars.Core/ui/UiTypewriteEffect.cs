/*
 * Retypes a label's existing text letter by letter, with an optional sound for each letter.
 * StartEffect, run on enabling when PlayOnStart is set, moves the text into message, empties the
 * label and starts the Type routine, which appends the letters again. IsTyping follows the stored
 * routine, and disabling drops that reference.
 */
using System.Collections;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.UI;

/// <summary>Types its text one character at a time, <see cref="letterPause"/> seconds of real time apart.</summary>
public class UiTypewriteEffect : Behaviour
{
    public const float DefaultLetterPause = 0.03f;

    public bool PlayOnStart = true;
    public float letterPause = DefaultLetterPause;
    public AudioClip? sound;
    public string message = "";
    private AudioSource? _audio;
    private Text? _text;
    private Routine? _routine;

    /// <summary>
    /// Found or added on first use, so a typewriter without a sound adds no source.
    /// </summary>
    public AudioSource Audio => _audio ??= GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();

    public Text? TextField
    {
        get
        {
            _text ??= GetComponent<Text>();
            if (_text == null)
                Log.Error("There is no text on " + Name + " for the typewriter");
            return _text;
        }
    }

    public bool IsTyping => _routine != null && _routine.IsRunning;

    protected override void OnEnable()
    {
        if (PlayOnStart)
            StartEffect();
    }

    protected override void OnDisable() => _routine = null;

    public void StartEffect()
    {
        Text? field = TextField;
        if (field == null)
            return;
        // The text has to be saved before the field is emptied, or nothing would be left to type.
        message = field.Value;
        field.Value = "";
        // Two routines running together would both append to the same field.
        if (_routine != null)
            StopRoutine(_routine);
        _routine = StartRoutine(Type(field));
    }

    private IEnumerator Type(Text field)
    {
        foreach (char letter in message)
        {
            field.Value += letter;
            if (sound != null)
                Audio.PlayOneShot(sound);
            // The wait follows the last letter too: 10 letters at 0.03 seconds keep the routine
            // going for about 0.3 seconds.
            yield return new WaitForSecondsRealtime(letterPause);
        }
    }
}
