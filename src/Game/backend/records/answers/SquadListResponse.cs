/*
 * Lists squads as short rows, without the players and mail that SquadResponse carries.
 */
namespace Fennick.VarnexData;

public class SquadListResponse
{
    public SquadData[]? squads;

    public class SquadData
    {
        public string? _id;
        public string? name;
        public int crest;
        public int access;
        public long totalScore;
        public int size;
    }
}
