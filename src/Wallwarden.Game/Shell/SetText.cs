using Wallwarden.Engine.Core;
using Wallwarden.Engine.UI;

namespace Wallwarden.Game.Shell;

/// <summary>Shows a string handed over by a control (a slider's value, a field's text) in a label.</summary>
public sealed class SetText : Component
{
    public Text? text;

    public void SetString(string txt)
    {
        if (text is not null) text.Value = txt;
    }
}
