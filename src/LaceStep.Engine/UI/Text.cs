namespace LaceStep.Engine.UI;

/// <summary>A line of text placed in its object's rectangle.</summary>
public sealed class Text : Graphic
{
    private string? _value = "";

    // Text set from characters (a number formatted where it is shown) is kept here and becomes a
    // string only when someone asks for one.
    private char[] _chars = [];
    private int _length;

    /// <summary>The text. Reading it after <see cref="SetValue"/> makes the string once.</summary>
    public string Value
    {
        get => _value ??= new string(_chars, 0, _length);
        set
        {
            value ??= "";
            if (_value is not null && ReferenceEquals(value, _value))
            {
                return;
            }

            _value = value;
            Version++;
        }
    }

    /// <summary>The text's characters, without making a string.</summary>
    public ReadOnlySpan<char> Chars => _value is null ? _chars.AsSpan(0, _length) : _value.AsSpan();

    /// <summary>Changes whenever the text may have changed, so a reader can keep what it made of it.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Sets the text from characters, copied into a buffer the text keeps: a text that changes now
    /// and then (a level number) can be formatted on the stack and shown without a new string.
    /// Setting the same characters again changes nothing.
    /// </summary>
    public void SetValue(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(Chars))
        {
            return;
        }

        if (_chars.Length < text.Length)
        {
            _chars = new char[Math.Max(text.Length, 32)];
        }

        text.CopyTo(_chars);
        _length = text.Length;
        _value = null;
        Version++;
    }

    /// <summary>Height of a line in reference units.</summary>
    public float FontSize { get; set; } = 48f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
}
