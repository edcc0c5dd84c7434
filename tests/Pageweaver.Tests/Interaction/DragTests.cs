using System.Numerics;
using static Pageweaver.Tests.FixtureBook;

namespace Pageweaver.Tests.Interaction;

public sealed class DragTests
{
    // A wall behind everything (z 1), a draggable ball (z 0) and a cat in front of the ball's path (z -1).
    private static FixtureBook Book() => new FixtureBook(Document(
        [Page(graphics: [
            Graphic("Wall", "wall", z: 1),
            Graphic("Ball", "box", x: 3, y: -2, extra: ", \"draggable\": true"),
            Graphic("Cat", "box", x: 5, y: -2, z: -1)])],
        textStartY: 400))
        .Picture("wall", 1900, 1000)
        .Picture("box");

    private static void AssertAt(Vector3 position, float x, float y, float z)
    {
        Assert.Equal(x, position.X, 3);
        Assert.Equal(y, position.Y, 3);
        Assert.Equal(z, position.Z, 3);
    }

    [Fact]
    public void A_dragged_picture_follows_the_finger_at_its_own_depth_the_whole_way_stays_and_answers_taps_after()
    {
        using var session = new ReaderSession(Book());
        var ball = session.Object("Ball");

        // Taken by its upper right, 0.2 right of and 0.1 above its pivot: the ball keeps that hold and does not jump.
        session.Host.Input.Press(ReaderSession.ScreenAt(3.2f, -1.9f));
        session.Step();
        AssertAt(ball.Transform.Position, 3, -2, 0);

        // The first move is faster than the ball (off its collider, onto the cat in front), the next one up and away.
        foreach (var (x, y) in new[] { (5.2f, -1.9f), (6.2f, -0.9f), (-4.8f, 2.1f) })
        {
            session.Host.Input.Move(ReaderSession.ScreenAt(x, y));
            session.Step();
            AssertAt(ball.Transform.Position, x - 0.2f, y - 0.1f, 0);
        }

        session.Host.Input.Release();
        session.Step(5);
        AssertAt(ball.Transform.Position, -5, 2, 0);

        session.Host.Tap(ReaderSession.ScreenAt(-5, 2));
        session.Host.Tap(ReaderSession.ScreenAt(3, -2));
        Assert.Equal(["Graphic_Ball", "Graphic_Ball", "Graphic_Wall"], session.Touches);
    }

    [Fact]
    public void Holding_a_fixed_picture_moves_nothing_and_a_later_press_elsewhere_drags_nothing()
    {
        using var session = new ReaderSession(Book());
        var ball = session.Object("Ball");
        var cat = session.Object("Cat");
        var catStart = cat.Transform.Position;

        session.Host.Input.Press(ReaderSession.ScreenAt(5, -2));
        session.Step();
        session.Host.Input.Move(ReaderSession.ScreenAt(5.5f, -1));
        session.Step(2);
        session.Host.Input.Release();
        session.Step();
        session.Host.Input.Press(ReaderSession.ScreenAt(0, 3));
        session.Step();
        session.Host.Input.Move(ReaderSession.ScreenAt(3, -2));
        session.Step(2);
        session.Host.Input.Release();
        session.Step();

        // A press that travels across a fixed picture is not a tap on it.
        Assert.Equal(catStart, cat.Transform.Position);
        AssertAt(ball.Transform.Position, 3, -2, 0);
        Assert.Empty(session.Touches);
    }

    [Theory]
    [InlineData(9.5f, -2f, 7.7f, -2f)]
    [InlineData(-9.4f, 4.5f, -7.7f, 4.5f)]
    [InlineData(0f, 6f, 0f, 4.9f)]
    [InlineData(2f, -6f, 2f, -4.9f)]
    public void A_dragged_picture_stops_at_the_page_buttons_band_and_inside_the_page(float toX, float toY, float atX, float atY)
    {
        using var session = new ReaderSession(Book());
        var ball = session.Object("Ball");

        session.Host.Input.Press(ReaderSession.ScreenAt(3, -2));
        session.Step();
        session.Host.Input.Move(ReaderSession.ScreenAt(toX, toY));
        session.Step(2);
        session.Host.Input.Release();
        session.Step();

        AssertAt(ball.Transform.Position, atX, atY, 0);
    }
}
