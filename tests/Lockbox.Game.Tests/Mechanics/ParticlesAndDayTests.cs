/*
 * Checks that ParticlesController plays one system of its list and stops the rest, and that
 * DayController's two methods can be called through an event list without changing its materials.
 * Both tests build their objects on a fresh headless host, step it, make the call, step again and
 * expect an empty log.
 */
using Lockbox.Game.Mechanics;
using Lockbox.Platform.Events;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Particles;
using Lockbox.Platform.Rendering;

namespace Lockbox.Game.Tests.Mechanics;

public class ParticlesAndDayTests
{
    /// <summary>
    /// Numbers count from 1: 1 plays the first entry and 2 the second. Zero, negative numbers,
    /// numbers past the end and the null third entry play nothing, yet still stop both systems.
    /// </summary>
    [Theory]
    [InlineData(1, true, false)]
    [InlineData(2, false, true)]
    [InlineData(0, false, false)]
    [InlineData(4, false, false)]
    [InlineData(-1, false, false)]
    [InlineData(3, false, false)]     // entry 3 is missing
    public void Playing_one_system_stops_the_others(int number, bool smokeOn, bool sparksOn)
    {
        var host = new HeadlessHost();
        var (smoke, sparks, child, part) = host.Build(e =>
        {
            var smoke = e.CreateObject("Smoke").AddComponent<ParticleSystem>();
            var sparks = e.CreateObject("Sparks").AddComponent<ParticleSystem>();
            // The child is not in the controller's list, so it can only stop or play through its
            // parent.
            var child = e.CreateObject("Embers", smoke.SceneObject).AddComponent<ParticleSystem>();
            var part = e.CreateObject("Switch").AddComponent<ParticlesController>();
            part.particles.AddRange([smoke, sparks, null!]);
            return (smoke, sparks, child, part);
        });
        host.Step(10);
        Assert.True(smoke.isEmitting && sparks.isEmitting && child.isEmitting);     // all play on wake
        Assert.True(smoke.particleCount > 0);

        part.playParticles(number);
        host.Step();

        Assert.Equal((smokeOn, sparksOn), (smoke.isEmitting, sparks.isEmitting));
        Assert.Equal(smoke.isEmitting, child.isEmitting);     // the child follows its parent
        if (!smoke.isEmitting) Assert.True(smoke.particleCount > 0);   // emitted particles live out their time
        Assert.Empty(host.Log);
    }

    [Fact]
    public void Day_and_night_can_be_wired_and_change_nothing()
    {
        Material dayMat = new("Day"), nightMat = new("Night");
        var host = new HeadlessHost();
        var day = host.Build(e =>
        {
            var day = e.CreateObject("Sky").AddComponent<DayController>();
            (day.dayMat, day.nightMat) = (dayMat, nightMat);
            return day;
        });
        host.Step();
        // Entries name their methods as text, so renaming toDay or toNight breaks this wiring
        // without a compile error.
        var list = new EventList().Add(day, "toDay").Add(day, "toNight");

        list.Invoke();
        host.Step();

        Assert.Equal((dayMat, nightMat), (day.dayMat, day.nightMat));
        // A version sum of 0 shows that neither material was written to, which comparing
        // references and names alone would miss.
        Assert.Equal(("Day", "Night", 0), (dayMat.name, nightMat.name, dayMat.Version + nightMat.Version));
        Assert.Empty(host.Log);
    }
}
