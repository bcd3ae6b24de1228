using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Player;

/// <summary>
/// Picks one of the character models when the level begins and, within it, shows the variant
/// for the kind of tube carried: plain, plastic mask or bamboo.
/// </summary>
public sealed class SkinController : Component
{
    /// <summary>How many models the random pick at the start chooses from.</summary>
    public const int RandomModelCount = 4;

    /// <summary>The character models, set by the scene builder.</summary>
    public List<SkinState> skinList = new();

    private int selectedSkinIndex;

    /// <summary>Index into <see cref="skinList"/> of the model in use.</summary>
    public int SelectedSkinIndex => selectedSkinIndex;

    /// <summary>Selects model <paramref name="id"/> and hides the others; an index out of range changes nothing.</summary>
    public void ChangeSkinIndex(int id)
    {
        if (id < 0 || id >= skinList.Count)
        {
            return;
        }

        selectedSkinIndex = id;
        for (int i = 0; i < skinList.Count; i++)
        {
            var root = ModelRoot(skinList[i]);
            root?.SetActive(i == id);
        }
    }

    public void ChangeSkinToNormal() => ShowVariant(0);

    public void ChangeSkinToPlasticMask() => ShowVariant(1);

    public void ChangeSkinToBamboo() => ShowVariant(2);

    protected override void Start() => ChangeSkinIndex(Random.Range(0, RandomModelCount));

    private static GameObject? ModelRoot(SkinState skin) =>
        skin.skinsState.Count > 0 ? skin.skinsState[0].Transform.Parent?.GameObject : null;

    private void ShowVariant(int variant)
    {
        var variants = skinList[selectedSkinIndex].skinsState;
        for (int i = 0; i < 3; i++)
        {
            variants[i].SetActive(i == variant);
        }
    }
}
