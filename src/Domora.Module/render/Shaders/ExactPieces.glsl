// The coverage pass that works pieces out from every corner.
#define EXACT_PIECES
