namespace Pageweaver.Forge.PictureBooks;

/// <summary>Where a page picture is drawn, in world units (100 canvas units each, (0, 0) in the middle of the page): its centre and its drawn size.</summary>
/// <param name="CentreX">The centre's x.</param>
/// <param name="CentreY">The centre's y.</param>
/// <param name="Width">The drawn width, the picture's own shape kept.</param>
/// <param name="Height">The drawn height.</param>
internal sealed record PictureBox(float CentreX, float CentreY, float Width, float Height)
{
    /// <summary>The drawn size in pixels on a 1920 x 1080 screen, the most a picture needs to be stored at.</summary>
    public (int Width, int Height) Pixels => ((int)MathF.Ceiling(Width * 100), (int)MathF.Ceiling(Height * 100));
}
