using Pelloran.Engine;

namespace Pelloran.Meta;

public partial class TutorialController
{
    /// <summary>Keeps the step tutorial's arrow hidden while another game has the screen.</summary>
    private static readonly RunLocal<bool> s_hideArrow = new("TutorialController.HideArrow");
    public static bool HideArrow { get => s_hideArrow.Value; set => s_hideArrow.Value = value; }
}
