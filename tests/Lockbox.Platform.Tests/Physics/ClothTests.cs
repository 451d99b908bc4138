/*
 * Simulates a cloth hanging from a rail at y = 2 and checks its rest shape, its answer to wind and
 * to a body passing through, and its refusal of unusable sizes. Curtain builds the scene and lets
 * a test adjust the cloth or add objects before the first frame. The tests then run frames of 0.02
 * s and read particle positions, mostly through Middle. Particles are addressed by column and row,
 * with row 0 at the rail.
 */
using System.Numerics;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Physics;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Tests.Physics;

public class ClothTests
{
    private static (HeadlessHost Host, Cloth Cloth) Curtain(Action<Cloth>? setup = null, Action<Engine>? extra = null)
    {
        var host = new HeadlessHost();
        var cloth = host.Build(e =>
        {
            var rail = e.CreateObject("Rail");
            rail.Transform.Position = new Vector3(0, 2, 0);
            var cloth = rail.AddComponent<Cloth>();
            cloth.columns = cloth.rows = 12;
            // Runs after the 12 by 12 grid is set, so a test can override that too, as the one
            // with a single column does.
            setup?.Invoke(cloth);
            extra?.Invoke(e);
            return cloth;
        });
        return (host, cloth);
    }

    /// <summary>
    /// The centre of the bottom row, which is the farthest from the pinned edge and so swings the
    /// most.
    /// </summary>
    private static Vector3 Middle(Cloth c) => c.Particle(c.Columns / 2, c.Rows - 1);

    [Fact]
    public void A_hanging_cloth_settles_with_its_top_row_pinned_and_its_length_kept()
    {
        var (host, cloth) = Curtain();
        host.Run(4, 0.02f);
        var a = Middle(cloth);
        host.Run(0.5f, 0.02f);
        Assert.True(Vector3.Distance(a, Middle(cloth)) < 0.01f, "still moving");
        // The top left corner stays exactly one unit left of the rail's centre: pinned particles
        // must not drift at all, hence no tolerance.
        Assert.Equal(new Vector3(-1, 2, 0), cloth.Particle(0, 0));
        // A sheet of length 2 hung from y = 2 ends near y = 0; the 0.1 either way allows for a
        // little stretch or sag.
        Assert.InRange(Middle(cloth).Y, 2 - 2.1f, 2 - 1.9f);
        Assert.InRange(MathF.Abs(Middle(cloth).Z), 0, 0.02f);
    }

    [Fact]
    public void Wind_along_z_blows_the_cloth_back()
    {
        var (host, cloth) = Curtain(c => c.externalAcceleration = new Vector3(0, 0, 6));
        host.Run(3, 0.02f);
        Assert.True(Middle(cloth).Z > 0.5f, $"bottom at {Middle(cloth)}");
    }

    [Theory]
    // A character walking through parts the sheet round itself (a player passes a curtain instead of carrying it
    // before their eyes); any other round collider pushes it ahead.
    [InlineData(true)]
    [InlineData(false)]
    public void A_capsule_walking_through_pushes_the_cloth_aside(bool character)
    {
        var (host, cloth) = Curtain(extra: e =>
        {
            var body = e.CreateObject("Player");
            body.Transform.Position = new Vector3(0, 1, -1);
            if (character) body.AddComponent<CharacterController>().radius = 0.3f;
            else
            {
                var capsule = body.AddComponent<CapsuleCollider>();
                capsule.radius = 0.3f;
                capsule.height = 2f;
            }
        });
        var body = host.Find("Player");
        // Lets the sheet come to rest before the body starts moving, so that leftover swing does
        // not blur the result.
        host.Run(2, 0.02f);
        var inPlane = Vector3.Zero;   // the middle of the sheet as the capsule's axis crosses the rail's plane
        for (int i = 0; i < 30; i++)
        {
            // 30 moves of 0.05 take the body from z = -1 to 0.5. After the 20th, at i = 19, it
            // stands at z = 0, in the plane of the rail.
            body.Transform.Position += new Vector3(0, 0, 0.05f);
            host.Step(1, 0.02f);
            if (i == 19) inPlane = cloth.Particle(cloth.Columns / 2, cloth.Rows / 2);
        }
        var p = body.Transform.Position;
        for (int i = 0; i < cloth.Positions.Length; i++)
        {
            var q = cloth.Positions[i];
            if (q.Y < 0.2f || q.Y > 1.8f) continue;   // beside the capsule's straight part
            // The capsule is upright, so the distance to its axis needs only x and z.
            float d = new Vector2(q.X - p.X, q.Z - p.Z).Length();
            Assert.True(d > 0.3f, $"particle {i} at {q} is inside the capsule at {p}");
        }
        // The body ends at z = 0.5, so both branches test the hem against z = 0.2: it must lag
        // behind that for a character and be pushed beyond it for a plain capsule.
        if (character)
        {
            // Beside the body as it passed, and not carried along ahead of it afterwards.
            Assert.True(MathF.Abs(inPlane.X) > 0.3f && MathF.Abs(inPlane.Z) < 0.1f, $"the middle at {inPlane} as the body crossed");
            Assert.True(Middle(cloth).Z < p.Z - 0.3f, $"bottom at {Middle(cloth)}, the body at {p}");
        }
        else Assert.True(Middle(cloth).Z > 0.2f, $"bottom at {Middle(cloth)}");
    }

    /// <summary>
    /// One case each for zero width, negative height and a single column, which cannot span a
    /// sheet.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 12)]
    [InlineData(2f, -1f, 12)]
    [InlineData(2f, 2f, 1)]
    public void A_cloth_without_a_size_stays_still_with_one_log_line(float width, float height, int columns)
    {
        var (host, cloth) = Curtain(c => { c.width = width; c.height = height; c.columns = columns; });
        host.Run(1, 0.02f);
        Assert.Equal(0, cloth.Positions.Length);
        // The cloth is refused on one line, not again on each of the frames just run.
        Assert.Single(host.Log, l => l.Contains("Cloth on 'Rail'"));
    }
}
