// Typetext — types the text of its UI text back in letter by letter (the mission briefings).
using System.Collections;
using Quorvale.Platform;

namespace Quorvale.Game.Flow;

public class Typetext : GameBehaviour
{
    /// <summary>Pause after each character, in seconds of game time.</summary>
    public float letterPause;
    public string message = "";
    public Text? textComp;

    public override void Start()
    {
        textComp = GetComponent<Text>();
        if (textComp is null) return;
        message = textComp.text;
        textComp.text = "";
        StartCoroutine(TypeText());
    }

    public IEnumerator TypeText()
    {
        if (textComp is null) yield break;
        var pause = new WaitForSeconds(letterPause);
        foreach (char letter in message)
        {
            // Read back each time: text another component wrote meanwhile stays.
            textComp.text += letter;
            yield return null;
            yield return pause;
        }
    }
}
