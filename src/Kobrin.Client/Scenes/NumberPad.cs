/*
 * Builds a three-column grid of keys and edits the text of the field held in Target. The
 * constructor creates the buttons once, Update places them from the current width, and a click
 * runs Press. The owner switches Target when another field should receive the digits; with no
 * target, or one that is not interactable, a click does nothing.
 */
using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Scenes;

/// <summary>The phone's number-pad keyboard drawn in the window: digits, clear and backspace for one field at a time.</summary>
public sealed class NumberPad : Node
{
    public const float KeyHeight = 74, Gap = 12;
    private static readonly string[] Keys = ["1", "2", "3", "4", "5", "6", "7", "8", "9", "C", "0", "←"];

    public NumberPad() : base("NumberPad")
    {
        for (var i = 0; i < Keys.Length; i++)
        {
            var key = Keys[i];
            var button = Add(new Button("Key_" + (key == "←" ? "Back" : key == "C" ? "Clear" : key), key)
            {
                Color = key.Length == 1 && char.IsAsciiDigit(key[0]) ? Ui.Paper : Ui.Line,
                CornerRadius = 18,
            });
            button.Label!.FontSize = 34;
            button.Label.Color = Ui.Ink;
            button.OnClick += () => Press(key);
        }
    }

    /// <summary>The field the keys type into; the visible panel's field.</summary>
    public InputField? Target { get; set; }

    public override void Update(double dt)
    {
        var width = (LayoutSize.X - 2 * Gap) / 3;
        for (var i = 0; i < ChildCount; i++)
        {
            var child = GetChild(i);
            // Index 10, the "0" key, gives column 1 and row 3: the middle of the bottom row.
            child.Position = new Vector2(i % 3 * (width + Gap), i / 3 * (KeyHeight + Gap));
            child.Size = new Vector2(width, KeyHeight);
        }
    }

    private void Press(string key)
    {
        if (Target is not { Interactable: true } field)
            return;
        // Backspace checks the length first, because slicing the last character off an empty
        // string would throw.
        field.Text = key switch
        {
            "C" => "",
            "←" => field.Text.Length > 0 ? field.Text[..^1] : "",
            _ => field.Text + key,
        };
    }
}
