namespace Gatehouse.Game.Frontend;

/// <summary>
/// A readout's text for every whole number in a range, made up front: a figure that changes many
/// times a second then never builds a string while playing. Numbers outside the range are made
/// when asked.
/// </summary>
public sealed class NumberTexts
{
    private readonly string[] _texts;
    private readonly int _min;
    private readonly Func<int, string> _make;

    public NumberTexts(int min, int max, Func<int, string> make)
    {
        _min = min;
        _make = make;
        _texts = new string[max - min + 1];
        for (int i = 0; i < _texts.Length; i++) _texts[i] = make(min + i);
    }

    public string this[int n] => (uint)(n - _min) < (uint)_texts.Length ? _texts[n - _min] : _make(n);
}
