using System.Text;

namespace Knotless.Platform;

/// <summary>A text file shipped as an asset (level files, tables).</summary>
public sealed class TextAsset : EngineObject
{
    public TextAsset(string name, string text)
    {
        Name = name;
        Text = text;
    }

    public string Text { get; }

    public byte[] Bytes => Encoding.UTF8.GetBytes(Text);
}
