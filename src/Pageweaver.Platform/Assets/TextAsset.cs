using System.Text;

namespace Pageweaver.Platform.Assets;

/// <summary>A text file of a bundle, such as a story document; read as UTF-8 with any byte-order mark dropped.</summary>
public sealed class TextAsset : Asset
{
    /// <summary>Makes a text asset from the file's bytes.</summary>
    public TextAsset(string name, byte[] bytes)
        : base(name)
    {
        Bytes = bytes;
        Text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetString(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? bytes.AsSpan(3) : bytes);
    }

    /// <inheritdoc />
    public override AssetKind Kind => AssetKind.Text;

    /// <summary>The text.</summary>
    public string Text { get; }

    /// <summary>The file's bytes as stored.</summary>
    public byte[] Bytes { get; }
}
