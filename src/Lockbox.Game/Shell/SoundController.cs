namespace Lockbox.Game.Shell;

/// <summary>Plays one sound of a list, stopping the others first.</summary>
[Description("Plays one sound of a list, stopping the others first.")]
public class SoundController : Component
{
    [Description("The sound sources, counted from 1.")]
    public List<AudioSource> audios = new();

    /// <summary>Stops every source, then plays source <paramref name="i"/>, counted from 1; another number plays nothing.</summary>
    [Description("Stops every source, then plays source i, counted from 1; another number plays nothing.")]
    public void playSound(int i)
    {
        foreach (var a in audios)
            if (Ref.Exists(a)) a.Stop();
        if (i >= 1 && i <= audios.Count && Ref.Exists(audios[i - 1])) audios[i - 1].Play();
    }
}
