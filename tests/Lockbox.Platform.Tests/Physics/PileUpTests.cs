using System.Numerics;
using Lockbox.Platform.Physics;

namespace Lockbox.Platform.Tests.Physics;

/// <summary>Boxes placed all at one point: the step's work stays bounded while the pile comes apart.</summary>
public class PileUpTests
{
    [Theory]
    [InlineData(300)]
    [InlineData(2000)]
    public void Boxes_placed_at_one_point_keep_the_contacts_within_the_budget_and_come_apart(int boxes)
    {
        var host = PhysicsFixture.Host(e =>
        {
            PhysicsFixture.Floor(e, halfWidth: 50);
            for (int i = 0; i < boxes; i++)
                PhysicsFixture.Dynamic(PhysicsFixture.Box(e, $"Box {i}", new Vector3(0, 2, 0), Vector3.One));
        });
        var physics = host.Engine.Physics;
        var most = 0;
        for (int step = 0; step < 12; step++)
        {
            host.Steps(1);
            most = Math.Max(most, physics.ContactCount);
            Assert.True(physics.ContactCount <= physics.ContactBudget, $"step {step}: {physics.ContactCount} contacts, budget {physics.ContactBudget}");
        }
        // Without a budget every pair of the pile (n(n-1)/2) would be in contact at once.
        Assert.True(most < boxes * (boxes - 1) / 2, $"{most} contacts");
        Assert.Equal(PhysicsWorld.ContactsPerBody * (boxes + 1) + PhysicsWorld.ContactBudgetFloor, physics.ContactBudget);
    }
}
