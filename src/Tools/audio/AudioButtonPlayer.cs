/*
 * Connects the Button on the same object to AudioManager. WhenCreated looks for the button once
 * and subscribes OnClick, which reads the public fields at each click, so a change to them counts
 * from the next click.
 */
namespace TOOLS;

/// <summary>Plays a clip whenever the button on its object is clicked: music always loops, sounds never do.</summary>
public class AudioButtonPlayer : Component
{
    public string audioClipName = "";
    public bool musicOrNot;
    public bool isCache = true;

    internal Button? button;

    protected override void WhenCreated()
    {
        button = GetComponent<Button>();
        if (button is null)
        {
            Log.Warning($"AudioButtonPlayer on '{Name}' has no button to listen to.");
            return;
        }

        button.onClick.AddListener(OnClick);
    }

    private void OnClick()
    {
        // Without a clip name the click does nothing, and whatever is playing goes on.
        if (string.IsNullOrEmpty(audioClipName))
        {
            return;
        }

        if (musicOrNot)
        {
            AudioManager.GetInstance().PlayMusic(audioClipName, isCache, true);
        }
        else
        {
            AudioManager.GetInstance().PlaySound(audioClipName, isCache, false);
        }
    }
}
