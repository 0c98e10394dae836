namespace Kestrova;
