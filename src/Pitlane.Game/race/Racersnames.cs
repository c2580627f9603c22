/*
 * Builds one shared list of names when the type is initialised: six entries kept exactly as typed,
 * then a longer run filled out with trailing spaces to ten characters.
 */
namespace Pitlane.Game.Race;

/// <summary>Opponent names for the results comparison, padded as the results panel lays them out.</summary>
public static class Racersnames
{
    /// <summary>
    /// The list is built once and every reader gets the same instance, so adding, removing or
    /// sorting entries changes it for all of them.
    /// </summary>
    public static List<string> RacerName = Build();

    private static List<string> Build()
    {
        // These take indexes 0 to 5 and skip the padding, so the leading space in the first is
        // part of the stored text.
        var names = new List<string> { " Liam", "Noah", "William", "James", "Logan", "Benjamin" };
        string[] padded =
        {
            "Mason", "Elijah", "Oliver", "Jacob", "Lucas", "Michael", "Alexander", "Ethan", "Daniel", "Matthew",
            "Aiden", "Henry", "Joseph", "Jackson", "Samuel", "Sebastian", "David", "Carter", "Wyatt", "Jayden",
            "John", "Owen", "Dylan", "Luke", "Gabriel", "Anthony", "Isaac", "Grayson", "Jack", "Julian", "Levi",
            "Christophe", "Joshua", "Andrew", "Lincoln", "Mateo", "Ryan", "Jaxon", "Nathan", "Aaron", "Isaiah",
            "Thomas", "Charles", "Caleb", "Josiah", "Christian", "Hunter", "Eli", "Jonathan", "Connor", "Landon",
            "Adrian", "Asher", "Cameron", "Leo", "Theodore", "Jeremiah", "Hudson", "Robert", "Easton", "Nolan",
            "Nicholas", "Ezra", "Colton", "Angel", "Brayden", "Jordan", "Dominic", "Austin", "Ian", "Adam",
            "Elias", "Jaxson", "Greyson", "Jose", "Ezekiel", "Carson", "Evan", "Maverick", "Bryson", "Jace",
            "Cooper", "Xavier", "Parker", "Roman", "Jason", "Santiago", "Chase", "Sawyer", "Gavin", "Leonardo",
            "Kayden", "Ayden", "Jameson", "Kevin", "Bentley", "Zachary", "Everett", "Axel", "Tyler", "Micah",
            "Vincent", "Weston", "Miles", "Wesley", "Nathaniel", "Harrison", "Brandon", "Cole", "Declan", "Luis",
            "Braxton", "Damian", "Silas", "Tristan", "Ryder", "Bennett", "George", "Emmett", "Justin", "Kai",
            "Max", "Diego", "Luca", "Ryker", "Carlos", "Maxwell",
        };
        // PadRight never shortens: "Mason" gains five spaces, while the ten-letter "Christophe"
        // gains none. An exact match against a bare "Mason" therefore fails unless the entry is
        // trimmed.
        foreach (var name in padded) names.Add(name.PadRight(10));
        return names;
    }
}
