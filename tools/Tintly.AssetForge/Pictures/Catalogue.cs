/*
 * Ties a catalogue number to a subject text and the method that draws it on an Ink. PictureForge
 * walks the array to render and check the pictures, and FeedSamples picks its samples out of it.
 */
namespace Tintly.AssetForge.Pictures;

sealed record Picture(int Number, string Subject, Action<Ink> Draw);

// The colouring pictures by catalogue number. 2 and 3 open the library, so they are the cutest.
static class Catalogue
{
    /// <summary>
    /// Position must equal Number: PictureForge fetches a picture again as all[number], and
    /// FeedSamples indexes by position. Removing or reordering an entry would pair files with the
    /// wrong drawing.
    /// </summary>
    public static readonly Picture[] All =
    [
        new(0, "butterfly", Animals.Butterfly),
        new(1, "owl on a branch", Animals.Owl),
        new(2, "kitten with wool", Animals.Kitten),
        new(3, "unicorn", Animals.Unicorn),
        new(4, "puppy", Animals.Puppy),
        new(5, "elephant", Animals.Elephant),
        new(6, "lion", Animals.Lion),
        new(7, "dinosaur", Animals.Dinosaur),
        new(8, "car", Vehicles.Car),
        new(9, "train", Vehicles.Train),
        new(10, "rocket", Vehicles.Rocket),
        new(11, "planets", Scenes.Space),
        new(12, "house and garden", Scenes.House),
        new(13, "under the sea", Scenes.Sea),
        new(14, "castle", Scenes.Castle),
        new(15, "cupcake", Treats.Cupcake),
        new(16, "ice cream", Treats.IceCream),
        new(17, "flower mandala", Patterns.FlowerMandala),
        new(18, "star mandala", Patterns.StarMandala),
        new(19, "heart pattern", Patterns.HeartMandala),
    ];
}
