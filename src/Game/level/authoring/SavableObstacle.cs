/*
 * Moves an obstacle's health, booster height and drop between the authoring component and its
 * placed record. Setting Health also rewrites the text on the ObstacleBehavior of the same object.
 */
using System.Globalization;

namespace Corvel.LevelEditor;

/// <summary>Authoring values of an obstacle; setting its health updates the label of the obstacle it sits on.</summary>
public sealed class SavableObstacle : SavableDrop
{
    public int health = 1;
    public float boosterHeight;

    public override IPlacedKind PlacedKind => LevelObjectKinds.Obstacle;

    public int Health
    {
        get => health;
        set
        {
            // Stored before the label is touched, so the new health is kept even when the label
            // cannot be found.
            health = value;
            UpdateHealthLabel();
        }
    }

    public float BoosterHeight
    {
        get => boosterHeight;
        set => boosterHeight = value;
    }

    private void UpdateHealthLabel()
    {
        var obstacle = SceneObject.GetComponent<ObstacleBehavior>();
        if (obstacle is null)
        {
            World.Log.Error("ObstacleBehavior not found");
            return;
        }
        if (obstacle.healthText is null)
        {
            World.Log.Error("Field is null");
            return;
        }
        // Invariant culture keeps the digits and sign the same on every machine.
        obstacle.healthText.Text = health.ToString(CultureInfo.InvariantCulture);
    }

    protected override void WriteTo(AbstractLevelData record)
    {
        var obstacle = (ObstacleLevelData)record;
        obstacle.health = health;
        obstacle.boosterHeight = boosterHeight;
        WriteDrop(obstacle);
    }

    protected override void ReadFields(AbstractLevelData record)
    {
        var obstacle = (ObstacleLevelData)record;
        // Goes to the field rather than the Health property, so reading a record neither needs an
        // ObstacleBehavior nor changes its label.
        health = obstacle.health;
        boosterHeight = obstacle.boosterHeight;
        ReadDrop(obstacle);
    }
}
