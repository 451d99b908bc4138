using Lockbox.Platform;
using Lockbox.Platform.Animation;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Physics;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Tests.Content;

/// <summary>The ending as shipped: the lockbox opens, the epilogue is read line by line, then the credits or the title.</summary>
public class EndingTests
{
    /// <summary>From the ending's start: the box opens, the five lines are read, and "制作人员" opens the credits.</summary>
    internal static void ReadToTheCredits(Scheme s)
    {
        var host = s.Host;
        host.Run(2f);
        Assert.False(host.Find("Room/Lockbox/Lock").ActiveSelf);
        Assert.Equal("Open", host.Get<Animator>("Room/Lockbox").GetCurrentStateName(0));
        // The lid stands open: its front edge has swung up above the hinge on the back.
        var lid = host.Find("Room/Lockbox/Hinge/Lid").Transform.Position;
        Assert.True(lid.Y > host.Find("Room/Lockbox/Hinge").Transform.Position.Y + 0.15f, $"the lid is at {lid}");
        Assert.False(host.Get<Rigidbody>("Room/Letters/Letter A").isKinematic);
        Assert.Equal("Canvas/Next", host.Engine.UI.Selected?.Path);

        for (int page = 1; page <= 5; page++)
        {
            s.Confirm("Canvas/Next");
            Assert.Equal(page * 0.2f, host.Get<Image>("Canvas/Pages/Bar").fillAmount, 3);
        }
        // The pages are joined as they come, each in the language shown.
        var text = host.Get<Label>("Canvas/Epilogue").ShownText;
        var tr = host.Engine.Translator;
        Assert.StartsWith(tr.Translate("锁匣的最后一道锁，开了。") + tr.Translate("\n匣子里没有金子，只有一叠信和一张旧照片。"), text);
        Assert.EndsWith(tr.Translate("\n“钥匙都在你手里了。这座宅子，是你的了。”"), text);
        Assert.Equal(6, text.Split('\n').Length);
        Assert.False(host.Find("Canvas/Next").ActiveSelf);
        // The last line brings the photo up close for a moment.
        Assert.Equal(1f, host.Get<Camera>("Photo Camera").depth);
        host.Run(3.2f);
        Assert.Equal(1f, host.Get<Camera>("Main Camera").depth);
        Assert.Equal(0f, host.Get<Camera>("Photo Camera").depth);

        Assert.Equal("Canvas/Credits", host.Engine.UI.Selected?.Path);
        s.Confirm("Canvas/Credits");
        Assert.True(GameContent.StepUntilActive(host, "Credits", maxFrames: 3));
    }

    [Theory]
    [MemberData(nameof(Scheme.All), MemberType = typeof(Scheme))]
    public void The_box_opens_the_epilogue_is_read_to_the_photo_and_the_credits_lead_back_to_the_title(string scheme)
    {
        var host = GameContent.Play("Ending");
        var s = Scheme.For(scheme, host);
        ReadToTheCredits(s);
        s.Confirm("Canvas/BackButton");
        Assert.True(GameContent.StepUntilActive(host, "TitleScene", maxFrames: 3));
        Assert.Empty(host.Log);
    }
}
